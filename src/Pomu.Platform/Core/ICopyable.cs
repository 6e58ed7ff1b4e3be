namespace Pomu.Platform;

/// <summary>A field value that makes its own copy when its component is copied.</summary>
public interface ICopyable
{
    object CopyFor(Func<object?, object?> remap);
}

/// <summary>Marks a component field that a copy does not take from its original (it keeps its initial value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
