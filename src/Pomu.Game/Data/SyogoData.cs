namespace Pomu.Game;

/// <summary>One title: its rank (1 best to 6), its number within the rank (from 1) and its name.</summary>
public sealed record class SyogoData
{
    public int rank;
    public int no;
    public string name = "";
}

/// <summary>How often one title has been earned; a count of 0 or less means not yet earned.</summary>
public sealed record class SyogoCountData
{
    public int rank;
    public int no;
    public int count;
}
