using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>
/// A replay keeps the game on the recorded screen's size (so it plays the recorded game exactly, whatever the window):
/// while the window has another size, the frame is drawn at the recorded size into a picture of its own, which is
/// fitted into the window with black bars, and the player's pointer is read in that picture's pixels. Otherwise the
/// frame is drawn straight onto the window.
/// </summary>
internal sealed class ReplayLetterbox
{
    private RenderTexture2D target;
    private bool made, boxed;

    /// <summary>Draws the run's frame (between BeginDrawing and EndDrawing).</summary>
    public void Draw(Renderer rend, Runtime rt, double now, Action? beforeNotices = null)
    {
        int ww = GetScreenWidth(), wh = GetScreenHeight(), w = rt.Screen.Width, h = rt.Screen.Height;
        if (rt.Feed is not { FollowScreen: true } || ww <= 0 || wh <= 0 || (w == ww && h == wh))
        {
            if (boxed) { SetMouseOffset(0, 0); SetMouseScale(1, 1); boxed = false; }
            rend.Draw(rt, now, beforeNotices);
            return;
        }
        if (!made || target.Texture.Width != w || target.Texture.Height != h)
        {
            if (made) UnloadRenderTexture(target);
            target = LoadRenderTexture(w, h);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            made = true;
        }
        BeginTextureMode(target);
        rend.Draw(rt, now, beforeNotices);
        EndTextureMode();
        float scale = MathF.Min((float)ww / w, (float)wh / h);
        float dw = w * scale, dh = h * scale, x = (ww - dw) / 2, y = (wh - dh) / 2;
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // The picture's colours are premultiplied, as the renderer draws them; a render texture stands upside down.
        BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x, y, dw, dh), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        EndBlendMode();
        SetMouseOffset(-(int)MathF.Round(x), -(int)MathF.Round(y));
        SetMouseScale(1 / scale, 1 / scale);
        boxed = true;
    }

    public void Unload()
    {
        if (made) UnloadRenderTexture(target);
        made = false;
    }
}
