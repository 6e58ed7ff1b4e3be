namespace Pomu.Game;

// The achievement conditions checked after every finished game.
public sealed partial class GameManager
{
    /// <summary>
    /// Reports every achievement whose condition holds after a game of score <paramref name="score"/> that awarded
    /// title <paramref name="no"/> of rank <paramref name="rank"/>; the counts of the title-count record already
    /// include this game's award. Nothing remembers what was reported: each game reports again what still holds,
    /// and the game service drops reports while the player is not signed in.
    /// </summary>
    public void UpdateAchivement(int score, int rank, int no)
    {
        var gc = GameCenterAccess.instance;
        var flags = new bool[9];
        gc?.AchivementFirst();
        flags[0] = true;

        long sum = 0;
        int earned = 0;
        bool tenfold = false;
        foreach (var d in syogoCountList)
        {
            sum += d.count;
            if (d.count > 0) earned++;
            if (d.count > 9) tenfold = true;
        }

        if (sum >= 10)
        {
            gc?.Achivement10();
            flags[1] = true;
            if (sum >= 100)
            {
                gc?.Achivement100();
                flags[2] = true;
            }
        }
        if (score >= 20000)
        {
            gc?.Achivement2man();
            flags[3] = true;
            if (score >= 50000)
            {
                gc?.Achivement5man();
                flags[4] = true;
                if (score >= 100000)
                {
                    gc?.Achivement10man();
                    flags[5] = true;
                    if (rank == 1 && no == 1)
                    {
                        gc?.AchivementMax();
                        flags[6] = true;
                    }
                }
            }
        }
        if (earned >= syogoCountList.Count)
        {
            gc?.AchivementALL();
            flags[7] = true;
        }
        if (tenfold)
        {
            gc?.Achivement10times();
            flags[8] = true;
        }
        if (Array.IndexOf(flags, false) < 0) gc?.AchivementMaster();
    }
}
