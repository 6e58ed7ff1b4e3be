using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// The scripted mouse of a headless host: positions in screen pixels, origin bottom-left. Every call between two
/// frames is a point of the pointer's path; one given a time (unscaled run time within the coming frame) is there at
/// that time, one without at the coming frame's time.
/// </summary>
public sealed class ScriptedMouse
{
    private readonly HeadlessHost host;
    private Vector2 pos;
    private bool button;
    internal ScriptedMouse(HeadlessHost host) { this.host = host; }

    public Vector2 Position => pos;
    public void Press(float x, float y, double at = double.NaN) { pos = new(x, y); button = true; Push(at); }
    public void Move(float x, float y, double at = double.NaN) { pos = new(x, y); Push(at); }
    public void Release() { button = false; Push(double.NaN); }
    public void Release(float x, float y, double at = double.NaN) { pos = new(x, y); button = false; Push(at); }
    private void Push(double at) => host.Runtime.Input.SetMouse(pos, button, at);
}
