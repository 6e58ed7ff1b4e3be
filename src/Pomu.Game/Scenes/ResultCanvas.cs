using Pomu.Platform;

namespace Pomu.Game;

/// <summary>The result canvas of the stage scene, with its controller.</summary>
public static class ResultCanvas
{
    public const string ObjectName = "CanvasEnd";

    /// <summary>Builds the result canvas into the scene being built and returns it.</summary>
    public static Canvas Build()
    {
        var canvas = UiBuilder.Canvas(ObjectName, sortingOrder: 10);
        canvas.GameObject.AddComponent<EndCanvasController>();
        return canvas;
    }
}
