using System.Numerics;

namespace Pomu.Platform;

/// <summary>The scripted mouse of a headless host: positions in screen pixels, origin bottom-left.</summary>
public sealed class ScriptedMouse
{
    private readonly HeadlessHost host;
    private Vector2 pos;
    private bool button;
    internal ScriptedMouse(HeadlessHost host) { this.host = host; }

    public Vector2 Position => pos;
    public void Press(float x, float y) { pos = new(x, y); button = true; Push(); }
    public void Move(float x, float y) { pos = new(x, y); Push(); }
    public void Release() { button = false; Push(); }
    public void Release(float x, float y) { pos = new(x, y); button = false; Push(); }
    private void Push() => host.Runtime.Input.SetMouse(pos, button);
}
