using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Draws a run's world into the window: cameras by depth into their viewports with their clear settings and the
/// sprites they see (sorting order, then creation), then the canvases (depth first, later siblings on top), then the
/// host's own notices, then the screen overlays (so the fade's veil covers everything). Engine coordinates are pixels
/// from the bottom-left, y up; raylib's are from the top-left, y down: every y is flipped here and nowhere else.
/// Everything is drawn with premultiplied alpha; colours are premultiplied on the way in.
/// </summary>
public sealed class Renderer
{
    private readonly TextureStore textures;
    private readonly List<Camera> cameras = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<ScreenOverlay> overlays = new();
    private readonly ConditionalWeakTable<Text, TextLayout> layouts = new();
    private readonly Vector3[] corners = new Vector3[4];
    private int screenH;

    /// <param name="font">The font of every text; none: texts are not drawn.</param>
    /// <param name="textures">The textures to draw with (a new store when none is given).</param>
    public Renderer(BitmapFont? font, TextureStore? textures = null)
    {
        Font = font;
        this.textures = textures ?? new TextureStore();
    }

    public BitmapFont? Font { get; }
    public TextureStore Textures => textures;

    /// <summary>
    /// Stopwatch ticks spent so far in the graphics driver while drawing: the batch sent to OpenGL before each scissor
    /// box and blend mode change (raylib would send it there itself), and the clears. Under Mesa's software renderer
    /// the rasteriser and its round trips to the display server run inside these calls, on this thread; the host's
    /// frame report counts them as the submission, not as the game's drawing. The textures made of decoded pictures
    /// (the driver's copy of the pixels) count here too.
    /// </summary>
    public long DriverTicks => driverTicks + textures.UploadTicks;

    private long driverTicks;

    /// <summary>Sends the batch built so far to OpenGL, timed into <see cref="DriverTicks"/>.</summary>
    private void Flush()
    {
        long t = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        driverTicks += Stopwatch.GetTimestamp() - t;
    }

    /// <summary>A clear (of the scissor box when one is in force), timed into <see cref="DriverTicks"/>.</summary>
    private void Clear(RColor color)
    {
        long t = Stopwatch.GetTimestamp();
        ClearBackground(color);
        driverTicks += Stopwatch.GetTimestamp() - t;
    }

    /// <summary>Short texts the host shows above everything (share confirmation, game-service views).</summary>
    public List<Notice> Notices { get; } = new();

    public sealed class Notice
    {
        public required string Text;
        public double Until;
        public bool Panel;

        // The text broken into lines, kept while the text and the width (atlas pixels) stay the same.
        internal string? WrappedText;
        internal float WrappedWidth = -1;
        internal int[][] Lines = [];
        internal float[] LineWidths = [];
        internal float Widest;
    }

    private static readonly Comparison<SpriteRenderer> bySorting = (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.serial.CompareTo(b.serial);
    private static readonly Comparison<ScreenOverlay> byOverlayOrder = (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.serial.CompareTo(b.serial);

    /// <summary>Premultiplies a straight-alpha engine colour into raylib bytes.</summary>
    public static RColor Premultiplied(Pomu.Platform.Color c)
    {
        float a = Math.Clamp(c.A, 0, 1);
        return new RColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>The files of the pictures the live objects show or may show: sprites, overlays, canvases' images (hidden ones too).</summary>
    public static IEnumerable<string> PicturesShown(Runtime rt)
    {
        foreach (var sr in rt.SpriteRenderers) if (sr.Sprite != null) yield return sr.Sprite.File;
        foreach (var o in rt.Overlays) if (o.Texture != null) yield return o.Texture.File;
        foreach (var c in rt.Canvases)
            foreach (var img in c.GameObject.GetComponentsInChildren<Image>(true))
                if (img.Sprite != null) yield return img.Sprite.File;
    }

    /// <summary>
    /// Draws one frame (between BeginDrawing and EndDrawing). <paramref name="beforeNotices"/> runs when the game's
    /// cameras and canvases are drawn and the host's notices and the screen overlays are not yet (a shared picture
    /// shows the game, not the confirmation).
    /// </summary>
    public void Draw(Runtime rt, double now, Action? beforeNotices = null)
    {
        int w = rt.Screen.Width, h = rt.Screen.Height;
        screenH = h;
        // The engine's draw orders (the pointer finds canvases in the same order), sorted into lists kept between frames.
        Collect(rt.Cameras, cameras, static c => c.IsActiveAndEnabled, Camera.DrawOrder);
        // Black where no camera clears; skipped when the first camera clears the whole screen anyway.
        if (cameras.Count == 0 || cameras[0].ClearFlags != CameraClearFlags.SolidColor || !CoversScreen(cameras[0].Rect))
            Clear(new RColor(0, 0, 0, 255));
        Flush();
        BeginBlendMode(BlendMode.AlphaPremultiply);

        Collect(rt.SpriteRenderers, sprites, static s => s.IsActiveAndEnabled && s.Sprite != null, bySorting);
        foreach (var cam in cameras) DrawCamera(cam, w, h);

        Collect(rt.Canvases, canvases, static c => c.IsActiveAndEnabled, Canvas.DrawOrder);
        // The focus ring belongs to its canvas: a canvas drawn over it (a notice) covers the ring too.
        var focusCanvas = FocusedCanvas(rt.Keyboard);
        bool ringDrawn = false;
        foreach (var canvas in canvases)
        {
            DrawNode(canvas.Transform);
            if (canvas != focusCanvas) continue;
            DrawFocus(rt.Keyboard);
            ringDrawn = true;
        }
        if (!ringDrawn) DrawFocus(rt.Keyboard);

        // The host's notices stand over the game but under the screen overlays: a fade's veil covers them too.
        beforeNotices?.Invoke();
        DrawNotices(now, w, h);

        Collect(rt.Overlays, overlays, static o => o.IsActiveAndEnabled, byOverlayOrder);
        foreach (var o in overlays)
        {
            if (o.Color.A <= 0) continue;
            var tint = Premultiplied(o.Color);
            var tex = o.Texture != null ? textures.Get(o.Texture.File) : default;
            if (tex.Id != 0)
                DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, tint);
            else
                DrawRectangle(0, 0, w, h, tint);
        }

        Flush();
        EndBlendMode();
    }

    /// <summary>The canvas that holds the element the keys have focused, while the focus is shown.</summary>
    private static Canvas? FocusedCanvas(KeyboardNavigation keys)
    {
        if (!keys.Visible) return null;
        for (var t = keys.Focused?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    /// <summary>A rounded ring round the element the keys have focused, while the focus is shown.</summary>
    private void DrawFocus(KeyboardNavigation keys)
    {
        if (!keys.Visible || keys.Focused?.Transform is not RectTransform rect) return;
        rect.GetWorldCorners(corners);
        float minX = MathF.Min(corners[0].X, corners[2].X), maxX = MathF.Max(corners[0].X, corners[2].X);
        float minY = MathF.Min(corners[0].Y, corners[2].Y), maxY = MathF.Max(corners[0].Y, corners[2].Y);
        float pad = MathF.Max(5f, screenH / 128f), thick = MathF.Max(5f, screenH / 110f);
        var box = new Rectangle(minX - pad, screenH - maxY - pad, maxX - minX + 2 * pad, maxY - minY + 2 * pad);
        DrawRectangleRoundedLinesEx(box, 0.3f, 8, thick * 1.8f, new RColor(255, 255, 255, 255));
        DrawRectangleRoundedLinesEx(box, 0.3f, 8, thick, new RColor(255, 128, 32, 255));
    }

    private static bool CoversScreen(Rect r) => r.X <= 0 && r.Y <= 0 && r.XMax >= 1 && r.YMax >= 1;

    private static void Collect<T>(IReadOnlyList<T> from, List<T> into, Func<T, bool> keep, Comparison<T> order)
    {
        into.Clear();
        for (int i = 0; i < from.Count; i++) if (keep(from[i])) into.Add(from[i]);
        if (into.Count > 1) into.Sort(order);
    }

    // ----- cameras and sprites -----

    private void DrawCamera(Camera cam, int w, int h)
    {
        var pr = cam.PixelRect;
        int x0 = (int)MathF.Round(pr.X), y0 = (int)MathF.Round(pr.Y);
        int x1 = (int)MathF.Round(pr.XMax), y1 = (int)MathF.Round(pr.YMax);
        x0 = Math.Clamp(x0, 0, w); x1 = Math.Clamp(x1, 0, w); y0 = Math.Clamp(y0, 0, h); y1 = Math.Clamp(y1, 0, h);
        if (x1 <= x0 || y1 <= y0) return;
        // Starting a scissor flushes what was drawn before, and a clear honours the scissor box: the clear fills
        // only the viewport, and far faster than a drawn rectangle would.
        Flush();
        BeginScissorMode(x0, h - y1, x1 - x0, y1 - y0);
        if (cam.ClearFlags == CameraClearFlags.SolidColor)
            Clear(Premultiplied(cam.BackgroundColor with { A = 1 }));
        if (cam.CullingMask != 0)
        {
            float upp = cam.UnitsPerPixel;
            if (upp > 0)
            {
                var c = cam.Transform.Position;
                float cx = pr.X + pr.Width * 0.5f, cy = pr.Y + pr.Height * 0.5f;
                foreach (var sr in sprites)
                {
                    int layerBit = sr.Layer is >= 0 and < 32 ? 1 << sr.Layer : 0;
                    if ((cam.CullingMask & layerBit) == 0) continue;
                    DrawSprite(sr, c, cx, cy, upp);
                }
            }
        }
        Flush();
        EndScissorMode();
    }

    private void DrawSprite(SpriteRenderer sr, Vector3 camPos, float cx, float cy, float upp)
    {
        var sprite = sr.Sprite!;
        if (sr.Color.A <= 0) return;
        var tex = textures.Get(sprite.File);
        if (tex.Id == 0) return;
        var t = sr.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        float sx = cx + (pos.X - camPos.X) / upp;
        float sy = cy + (pos.Y - camPos.Y) / upp;
        float dw = sprite.Width / sprite.PixelsPerUnit * scale.X / upp;
        float dh = sprite.Height / sprite.PixelsPerUnit * scale.Y / upp;
        bool flipX = (dw < 0) ^ sr.FlipX, flipY = (dh < 0) ^ sr.FlipY;
        dw = MathF.Abs(dw); dh = MathF.Abs(dh);
        if (dw < 0.01f || dh < 0.01f) return;
        float px = flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        float py = flipY ? 1 - sprite.Pivot.Y : sprite.Pivot.Y;
        var src = new Rectangle(0, 0, flipX ? -tex.Width : tex.Width, flipY ? -tex.Height : tex.Height);
        var dst = new Rectangle(sx, screenH - sy, dw, dh);
        DrawTexturePro(tex, src, dst, new Vector2(px * dw, (1 - py) * dh), -t.Rotation, Premultiplied(sr.Color));
    }

    // ----- canvases -----

    private void DrawNode(Transform t)
    {
        var go = t.GameObject;
        if (!go.activeSelf || go.destroyed) return;
        var comps = go.components;
        if (t is RectTransform rect)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (!comp.enabledFlag || comp.destroyed) continue;
                if (comp is Image image) DrawImage(image, rect);
                else if (comp is Text text) DrawText(text, rect);
            }
        }
        var children = t.children;
        if (children.Count == 0) return;
        bool clip = t is RectTransform maskRect && HasMask(comps) && PushClip(maskRect);
        for (int i = 0; i < children.Count; i++) DrawNode(children[i]);
        if (clip) PopClip();
    }

    // ----- masks -----

    // The clipping rectangles of the masks being drawn, in raylib's pixels (top-left origin); the last one is in force.
    private readonly List<(int x, int y, int w, int h)> clips = new();

    private static bool HasMask(List<Component> comps)
    {
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask m && m.enabledFlag && !m.destroyed) return true;
        return false;
    }

    /// <summary>Starts clipping to the rectangle's screen bounds (within the mask already in force); false when nothing could be pushed.</summary>
    private bool PushClip(RectTransform rect)
    {
        rect.GetWorldCorners(corners);
        float minX = corners[0].X, maxX = corners[0].X, minY = corners[0].Y, maxY = corners[0].Y;
        for (int i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, corners[i].X); maxX = MathF.Max(maxX, corners[i].X);
            minY = MathF.Min(minY, corners[i].Y); maxY = MathF.Max(maxY, corners[i].Y);
        }
        int x0 = (int)MathF.Round(minX), x1 = (int)MathF.Round(maxX);
        int y0 = (int)MathF.Round(screenH - maxY), y1 = (int)MathF.Round(screenH - minY);
        if (clips.Count > 0)
        {
            var o = clips[^1];
            x0 = Math.Max(x0, o.x); y0 = Math.Max(y0, o.y);
            x1 = Math.Min(x1, o.x + o.w); y1 = Math.Min(y1, o.y + o.h);
        }
        var box = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Add(box);
        Flush();
        BeginScissorMode(box.x0, box.y0, box.Item3, box.Item4);
        return true;
    }

    private void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        Flush();
        EndScissorMode();
        if (clips.Count > 0)
        {
            var o = clips[^1];
            BeginScissorMode(o.x, o.y, o.w, o.h);
        }
    }

    private void DrawImage(Image image, RectTransform rect)
    {
        var color = image.DrawColor;
        if (color.A <= 0) return;
        rect.GetWorldCorners(corners);
        Vector2 ll = new(corners[0].X, corners[0].Y), ul = new(corners[1].X, corners[1].Y), lr = new(corners[3].X, corners[3].Y);
        Vector2 wv = lr - ll, hv = ul - ll;
        float w = wv.Length(), h = hv.Length();
        if (w < 0.01f || h < 0.01f) return;
        Vector2 u = wv / w, v = hv / h;
        float angle = MathF.Atan2(u.Y, u.X) * (180f / MathF.PI);
        var tint = Premultiplied(color);

        Texture2D tex = image.Sprite != null ? textures.Get(image.Sprite.File) : default;
        if (image.Sprite != null && tex.Id == 0) return;
        float srcW = tex.Id != 0 ? tex.Width : 1, srcH = tex.Id != 0 ? tex.Height : 1;
        float x0 = 0, y0 = 0, dw = w, dh = h;
        if (image.PreserveAspect && tex.Id != 0)
        {
            float aspect = srcW / srcH;
            if (w / h > aspect) { dw = h * aspect; x0 = (w - dw) / 2; }
            else { dh = w / aspect; y0 = (h - dh) / 2; }
        }
        float srcVisible = srcW;
        if (image.Type == ImageType.Filled)
        {
            float f = Math.Clamp(image.FillAmount, 0, 1);
            dw *= f;
            srcVisible = srcW * f;
            if (dw < 0.01f) return;
        }
        var top = ll + u * x0 + v * (y0 + dh);
        var dst = new Rectangle(top.X, screenH - top.Y, dw, dh);
        if (tex.Id != 0) DrawTexturePro(tex, new Rectangle(0, 0, srcVisible, srcH), dst, Vector2.Zero, -angle, tint);
        else DrawRectanglePro(dst, Vector2.Zero, -angle, tint);
    }

    // ----- text -----

    internal sealed class TextLayout
    {
        public string? Content;
        public float MaxWidth = -1;
        public int[][] Lines = [];
        public float[] Widths = [];
    }

    internal TextLayout Layout(Text text, float maxWidthAtlas)
    {
        var layout = layouts.GetOrCreateValue(text);
        if (ReferenceEquals(layout.Content, text.Content) && MathF.Abs(layout.MaxWidth - maxWidthAtlas) < 0.5f) return layout;
        // A loop, not a lambda over the font: a lambda's captured font was allocated on every call, even when the
        // kept layout was returned above (one object per text drawn per frame).
        var font = Font!;
        layout.Content = text.Content;
        layout.MaxWidth = maxWidthAtlas;
        var lines = TextWrap.Wrap(font, text.Content ?? "", maxWidthAtlas);
        layout.Lines = lines.ToArray();
        var widths = new float[layout.Lines.Length];
        for (int i = 0; i < widths.Length; i++) widths[i] = font.Measure(layout.Lines[i]);
        layout.Widths = widths;
        return layout;
    }

    private void DrawText(Text text, RectTransform rect)
    {
        if (Font == null || string.IsNullOrEmpty(text.Content)) return;
        var color = text.DrawColor;
        if (color.A <= 0) return;
        rect.GetWorldCorners(corners);
        float left = corners[0].X, right = corners[2].X, bottom = corners[0].Y, topY = corners[1].Y;
        float width = right - left, height = topY - bottom;
        float px = text.FontSize * MathF.Abs(rect.LossyScale.Y);
        if (px < 1f) return;
        float s = px / Font.Size;
        var layout = Layout(text, width > 1 ? width / s : 0);
        float lineH = Font.LineHeight * s * text.LineSpacing;
        float total = layout.Lines.Length * lineH;
        // raylib coordinates from here on
        float rTop = screenH - topY;
        var anchor = text.Alignment;
        int row = (int)anchor / 3, col = (int)anchor % 3;
        float y = row switch { 0 => rTop, 1 => rTop + (height - total) / 2, _ => rTop + height - total };
        var tint = Premultiplied(color);
        bool outline = text.OutlineColor.A > 0;
        var outlineTint = outline ? Premultiplied(text.OutlineColor with { A = text.OutlineColor.A * color.A }) : default;
        float d = MathF.Max(1f, px / 24f);
        for (int i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            float lw = layout.Widths[i] * s;
            float x = col switch { 0 => left, 1 => left + (width - lw) / 2, _ => right - lw };
            float ly = y + i * lineH;
            x = MathF.Round(x); ly = MathF.Round(ly);
            if (outline)
            {
                for (int dx = -1; dx <= 1; dx++)
                    for (int dy = -1; dy <= 1; dy++)
                        if (dx != 0 || dy != 0) Font.DrawLine(line, x + dx * d, ly + dy * d, s, outlineTint);
            }
            Font.DrawLine(line, x, ly, s, tint);
        }
    }

    // ----- notices -----

    /// <summary>The writing's size of the host's own lines (notices, the saving line) on a screen <paramref name="h"/> pixels high.</summary>
    internal static float NoticePixels(int h) => Math.Clamp(h / 24f, 14f, 40f);

    /// <summary>The paper and the ink of the screens the host draws without the game (the saving line, the folder-in-use window).</summary>
    internal static readonly RColor HostPaper = new(255, 248, 225, 255), HostInk = new(90, 60, 40, 255);

    internal void DrawNotices(double now, int w, int h)
    {
        if (Notices.Count == 0) return;
        ExpireNotices(now);
        if (Font == null || Notices.Count == 0) return;
        float px = NoticePixels(h);
        float s = px / Font.Size;
        float lineH = Font.LineHeight * s;
        foreach (var n in Notices)
        {
            WrapNotice(Font, n, (w * 0.8f) / s);
            var lines = n.Lines;
            float textW = n.Widest * s;
            float boxW = textW + px * 1.5f, boxH = lines.Length * lineH + px;
            float bx = (w - boxW) / 2, by = n.Panel ? (h - boxH) / 2 : h - boxH - px;
            DrawRectangleRounded(new Rectangle(bx, by, boxW, boxH), 0.25f, 8, new RColor(24, 20, 40, 220));
            for (int i = 0; i < lines.Length; i++)
            {
                float lw = n.LineWidths[i] * s;
                Font.DrawLine(lines[i], MathF.Round((w - lw) / 2), MathF.Round(by + px / 2 + i * lineH), s, new RColor(255, 255, 255, 255));
            }
        }
    }

    /// <summary>Drops the notices whose time is over (in place, keeping the others' order).</summary>
    internal void ExpireNotices(double now)
    {
        for (int i = Notices.Count - 1; i >= 0; i--)
            if (Notices[i].Until <= now) Notices.RemoveAt(i);
    }

    /// <summary>Breaks the notice's text into lines for the width, unless it already is for this text and width.</summary>
    internal static void WrapNotice(BitmapFont font, Notice n, float maxWidth)
    {
        if (ReferenceEquals(n.WrappedText, n.Text) && MathF.Abs(n.WrappedWidth - maxWidth) < 0.5f) return;
        var lines = TextWrap.Wrap(font, n.Text ?? "", maxWidth);
        n.Lines = lines.ToArray();
        n.LineWidths = new float[n.Lines.Length];
        n.Widest = 0;
        for (int i = 0; i < n.Lines.Length; i++)
        {
            n.LineWidths[i] = font.Measure(n.Lines[i]);
            n.Widest = MathF.Max(n.Widest, n.LineWidths[i]);
        }
        n.WrappedText = n.Text;
        n.WrappedWidth = maxWidth;
    }

    public void Unload()
    {
        textures.UnloadAll();
        Font?.Unload();
    }
}
