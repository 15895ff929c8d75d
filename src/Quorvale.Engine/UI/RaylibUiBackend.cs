using System.Numerics;
using Quorvale.Engine.Core;
using Raylib_cs;
using RaylibColor = Raylib_cs.Color;

namespace Quorvale.Engine.UI;

/// <summary>
/// Draws the UI's commands into the window's current frame with raylib: rectangles
/// (rounded and textured), outlines, radial fans and text placed glyph by glyph at the
/// advances the layout measured, each clipped by its scissor. Fonts get an atlas of the
/// UI's character set with mipmaps and trilinear filtering, so text stays clean from small
/// labels to titles. Needs the window's graphics context; made by the desktop host.
/// </summary>
public sealed unsafe class RaylibUiBackend : IUiBackend
{
    private const int AtlasSize = 64;
    private const int CornerSegments = 10;

    private const int WhiteRows = 4;

    /// <summary>Clear rows between the glyphs and the white strip, so smaller mip levels do not blur the strip into the last row of glyphs.</summary>
    private const int WhiteGap = 16;

    private readonly Dictionary<UiFont, (Font Font, Vector2 WhiteUv, bool HasWhite)> _fonts = new();

    // Glyph rasterising is CPU work that needs no graphics context: the game's two fonts
    // start on worker threads the moment the backend is made, while the first scene
    // builds, and the first text drawn only uploads the finished image.
    private readonly Dictionary<string, PendingAtlas> _pending = new();
    private readonly Dictionary<UiSprite, (Texture2D Texture, int Version, long LastDrawn)> _textures = new();
    private readonly List<UiSprite> _stale = new();
    private long _draws;
    private bool _disposed;

    // A sprite not drawn for this many draws gives its texture back (it is uploaded again
    // if it returns). Scenes make sprites of their own (the city's map is 1–2 MB a load),
    // and holding every sprite ever drawn kept each one, and its texture, for good.
    public const int SpriteIdleDraws = 600;

    /// <summary>Sprites with a texture on the GPU now.</summary>
    public int TextureCount => _textures.Count;

    // Where flat colour is drawn from: a white strip at the foot of the last font atlas
    // used (so panels and the text on them share one texture and one draw call), or the
    // default white texture before any text.
    private uint _whiteTexture;
    private Vector2 _whiteUv;

    public RaylibUiBackend()
    {
        foreach (UiFont font in new[] { UiFont.Default, UiFont.DefaultBold })
        {
            if (font.Path != null && !_pending.ContainsKey(font.Path))
            {
                _pending[font.Path] = PendingAtlas.Start(font.Path);
            }
        }
    }

    public Vector2 ScreenSize => new(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));

    public string GetClipboard() => Raylib.GetClipboardText_() ?? "";

    public void SetClipboard(string text) => Raylib.SetClipboardText(text ?? "");

    public void Draw(UiDrawList commands)
    {
        if (_disposed)
        {
            return;
        }
        _draws++;
        if (commands.Count == 0)
        {
            if (_draws % 60 == 0)
            {
                ReleaseIdleTextures();
            }
            return;
        }
        // Fans and corners wind either way depending on the fill and the corner; the UI
        // is flat, so nothing needs culling while it draws.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _whiteTexture = Rlgl.GetTextureIdDefault();
        _whiteUv = Vector2.Zero;
        Vector2 screen = ScreenSize;
        var full = new UiRect(0f, 0f, screen.X, screen.Y);
        UiRect current = full;
        bool scissor = false;
        foreach (UiDrawCommand cmd in commands.Commands)
        {
            if (cmd.Clip != current)
            {
                current = cmd.Clip;
                bool needed = !(current.X <= 0f && current.Y <= 0f && current.Right >= screen.X && current.Bottom >= screen.Y);
                if (scissor)
                {
                    Raylib.EndScissorMode();
                    scissor = false;
                }
                if (needed)
                {
                    int x0 = (int)MathF.Floor(current.X);
                    int y0 = (int)MathF.Floor(current.Y);
                    int x1 = (int)MathF.Ceiling(current.Right);
                    int y1 = (int)MathF.Ceiling(current.Bottom);
                    Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
                    scissor = true;
                }
            }
            switch (cmd.Kind)
            {
                case UiDrawKind.Rect:
                    DrawRect(cmd);
                    break;
                case UiDrawKind.Border:
                    DrawBorder(cmd);
                    break;
                case UiDrawKind.Polygon:
                    DrawFan(cmd);
                    break;
                case UiDrawKind.Text:
                    DrawText(cmd);
                    break;
            }
        }
        if (scissor)
        {
            Raylib.EndScissorMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        if (_draws % 60 == 0)
        {
            ReleaseIdleTextures();
        }
    }

    // Only after the batch is flushed: a texture freed while queued draws still use it would be drawn as garbage.
    private void ReleaseIdleTextures()
    {
        _stale.Clear();
        foreach ((UiSprite sprite, (Texture2D _, int _, long lastDrawn)) in _textures)
        {
            if (_draws - lastDrawn > SpriteIdleDraws)
            {
                _stale.Add(sprite);
            }
        }
        foreach (UiSprite sprite in _stale)
        {
            Raylib.UnloadTexture(_textures[sprite].Texture);
            _textures.Remove(sprite);
        }
        _stale.Clear();
    }

    private void DrawRect(in UiDrawCommand cmd)
    {
        UiRect r = cmd.Rect;
        var rec = new Rectangle(r.X, r.Y, r.Width, r.Height);
        RaylibColor colour = ToRaylib(cmd.Colour);
        if (cmd.Sprite != null)
        {
            Texture2D tex = TextureOf(cmd.Sprite);
            UiRect uv = cmd.Uv;
            var source = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
            Raylib.DrawTexturePro(tex, source, rec, Vector2.Zero, 0f, colour);
        }
        else if (cmd.Radius > 0.5f)
        {
            RoundedRect(r, cmd.Radius, colour);
        }
        else
        {
            Rlgl.SetTexture(_whiteTexture);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            Quad(r.X, r.Y, r.Right, r.Bottom, _whiteUv);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void DrawBorder(in UiDrawCommand cmd)
    {
        UiRect r = cmd.Rect;
        float w = MathF.Max(1f, cmd.LineWidth);
        RaylibColor colour = ToRaylib(cmd.Colour);
        if (cmd.Radius > 0.5f)
        {
            // The rounded outline is stroked outside its rectangle; inset it so the border sits inside the element like the square one.
            var inner = new Rectangle(r.X + w, r.Y + w, MathF.Max(0f, r.Width - (2f * w)), MathF.Max(0f, r.Height - (2f * w)));
            float radius = MathF.Max(0f, cmd.Radius - w);
            Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(new UiRect(inner.X, inner.Y, inner.Width, inner.Height), radius), CornerSegments, w, colour);
        }
        else
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), w, colour);
        }
    }

    private void DrawFan(in UiDrawCommand cmd)
    {
        Vector2[]? points = cmd.Points;
        if (points == null || points.Length < 3)
        {
            return;
        }
        Vector2[] uvs = cmd.PointUvs ?? new Vector2[points.Length];
        RaylibColor c = ToRaylib(cmd.Colour);
        uint texture = cmd.Sprite != null ? TextureOf(cmd.Sprite).Id : _whiteTexture;
        if (cmd.Sprite == null)
        {
            uvs = new Vector2[points.Length];
            Array.Fill(uvs, _whiteUv);
        }
        Rlgl.SetTexture(texture);
        // Quads with the last corner doubled: starting a batch of another primitive
        // would drop the texture just set, so fans go in as quads the way raylib's own do.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i < points.Length - 1; i++)
        {
            Vertex(points[0], uvs[0]);
            Vertex(points[i], uvs[i]);
            Vertex(points[i + 1], uvs[i + 1]);
            Vertex(points[i + 1], uvs[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A filled rounded rectangle made only of quads (corner fans as quads with a doubled
    /// corner), so runs of panels and buttons share one draw call instead of switching
    /// primitive kinds at every corner.
    /// </summary>
    private void RoundedRect(UiRect r, float radius, RaylibColor c)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        float x0 = r.X, y0 = r.Y, x1 = r.Right, y1 = r.Bottom;
        Rlgl.SetTexture(_whiteTexture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Quad(x0 + radius, y0, x1 - radius, y1, _whiteUv);
        Quad(x0, y0 + radius, x0 + radius, y1 - radius, _whiteUv);
        Quad(x1 - radius, y0 + radius, x1, y1 - radius, _whiteUv);
        Rlgl.TexCoord2f(_whiteUv.X, _whiteUv.Y);
        Corner(x0 + radius, y0 + radius, radius, MathF.PI);
        Corner(x1 - radius, y0 + radius, radius, MathF.PI * 1.5f);
        Corner(x1 - radius, y1 - radius, radius, 0f);
        Corner(x0 + radius, y1 - radius, radius, MathF.PI * 0.5f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Quad(float x0, float y0, float x1, float y1, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Vertex2f(x1, y0);
    }

    private static void Corner(float cx, float cy, float radius, float start)
    {
        float step = MathF.PI * 0.5f / CornerSegments;
        for (int i = 0; i < CornerSegments; i++)
        {
            float a = start + (i * step);
            float b = a + step;
            Rlgl.Vertex2f(cx, cy);
            Rlgl.Vertex2f(cx + (MathF.Cos(a) * radius), cy + (MathF.Sin(a) * radius));
            Rlgl.Vertex2f(cx + (MathF.Cos(b) * radius), cy + (MathF.Sin(b) * radius));
            Rlgl.Vertex2f(cx + (MathF.Cos(b) * radius), cy + (MathF.Sin(b) * radius));
        }
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawCommand cmd)
    {
        if (cmd.Text == null || cmd.Font == null)
        {
            return;
        }
        (Font font, Vector2 whiteUv, bool hasWhite) = FontOf(cmd.Font);
        if (hasWhite)
        {
            _whiteTexture = font.Texture.Id;
            _whiteUv = whiteUv;
        }
        RaylibColor colour = ToRaylib(cmd.Colour);
        float x = cmd.Rect.X;
        float y = cmd.Rect.Y;
        float size = cmd.FontSize;
        ReadOnlySpan<char> text = cmd.Text.AsSpan(cmd.TextStart, cmd.TextLength);
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp != ' ')
            {
                Raylib.DrawTextCodepoint(font, cp, new Vector2(x, y), size, colour);
            }
            x += cmd.Font.Advance(cp, size);
        }
    }

    private (Font Font, Vector2 WhiteUv, bool HasWhite) FontOf(UiFont font)
    {
        if (_fonts.TryGetValue(font, out (Font, Vector2, bool) loaded))
        {
            return loaded;
        }
        (Font, Vector2, bool) entry = (Raylib.GetFontDefault(), Vector2.Zero, false);
        if (font.Path != null)
        {
            if (LoadAtlas(font.Path) is { } atlas)
            {
                entry = atlas;
            }
            else
            {
                Log.Warning($"font {font.Path} could not be loaded for drawing; using the built-in font");
            }
        }
        _fonts[font] = entry;
        return entry;
    }

    /// <summary>The atlas of a font file: rasterised already in the background, or now.</summary>
    private (Font Font, Vector2 WhiteUv, bool HasWhite)? LoadAtlas(string path)
    {
        if (!_pending.Remove(path, out PendingAtlas? pending))
        {
            pending = PendingAtlas.Start(path, background: false);
        }
        AtlasImage? atlas = pending.Take();
        return atlas == null ? null : Upload(atlas);
    }

    /// <summary>The rasterised glyphs and their atlas image, before upload.</summary>
    private sealed class AtlasImage
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Raylib_cs.Image Image;
        public int GlyphCount;
        public int GlyphRows;
        public int Padding;
    }

    /// <summary>A font's atlas being rasterised on a worker thread (or, when asked, right away).</summary>
    private sealed class PendingAtlas : IDisposable
    {
        private readonly ManualResetEventSlim _done = new();
        private AtlasImage? _result;
        private Exception? _failure;

        public static PendingAtlas Start(string path, bool background = true)
        {
            var pending = new PendingAtlas();
            if (background)
            {
                ThreadPool.UnsafeQueueUserWorkItem(p => p.Run(path), pending, preferLocal: false);
            }
            else
            {
                pending.Run(path);
            }
            return pending;
        }

        /// <summary>The atlas, waiting for the worker if it is still busy (only ever at the first text drawn).</summary>
        public AtlasImage? Take()
        {
            _done.Wait();
            _done.Dispose();
            if (_failure != null)
            {
                Log.Warning($"font atlas could not be made: {_failure.Message}");
            }
            return _result;
        }

        public void Dispose() => _done.Dispose();

        private void Run(string path)
        {
            try
            {
                _result = Rasterise(path);
            }
#pragma warning disable CA1031 // A worker must not take the process down; the font falls back to the built-in one.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _failure = ex;
            }
            finally
            {
                _done.Set();
            }
        }
    }

    /// <summary>
    /// The UI's character set at the atlas size, the way the library's own font loader
    /// does, with a few white rows added under the glyphs. No graphics calls: safe off the main thread.
    /// </summary>
    private static AtlasImage? Rasterise(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        int[] codepoints = UiFont.Codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return null;
        }
        const int padding = 4;
        Rectangle* recs = null;
        Raylib_cs.Image image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, padding, 0);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int glyphRows = image.Height;
        Raylib.ImageResizeCanvas(ref image, image.Width, glyphRows + WhiteGap + WhiteRows, 0, 0, RaylibColor.Blank);
        Raylib.ImageDrawRectangle(ref image, 0, glyphRows + WhiteGap, image.Width, WhiteRows, RaylibColor.White);
        // The mip levels too: a software renderer takes well over 100 ms to make them at upload.
        Raylib.ImageMipmaps(ref image);
        return new AtlasImage { Glyphs = glyphs, Recs = recs, Image = image, GlyphCount = codepoints.Length, GlyphRows = glyphRows, Padding = padding };
    }

    /// <summary>Uploads a rasterised atlas with its mip levels (main thread, graphics context needed).</summary>
    private static (Font Font, Vector2 WhiteUv, bool HasWhite) Upload(AtlasImage atlas)
    {
        Raylib_cs.Image image = atlas.Image;
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = atlas.GlyphCount,
            GlyphPadding = atlas.Padding,
            Glyphs = atlas.Glyphs,
            Recs = atlas.Recs,
            Texture = Raylib.LoadTextureFromImage(image),
        };
        var whiteUv = new Vector2(2.5f / image.Width, (atlas.GlyphRows + WhiteGap + (WhiteRows * 0.5f)) / image.Height);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        // Repeating would let glyphs on the atlas's top row pick up the strip across the edge.
        Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return (font, whiteUv, true);
    }

    private Texture2D TextureOf(UiSprite sprite)
    {
        if (_textures.TryGetValue(sprite, out (Texture2D Texture, int Version, long LastDrawn) entry))
        {
            if (entry.Version != sprite.Version)
            {
                fixed (byte* p = sprite.Pixels)
                {
                    Raylib.UpdateTexture(entry.Texture, p);
                }
            }
            _textures[sprite] = (entry.Texture, sprite.Version, _draws);
            return entry.Texture;
        }
        Texture2D tex;
        fixed (byte* p = sprite.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = sprite.Width,
                Height = sprite.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[sprite] = (tex, sprite.Version, _draws);
        return tex;
    }

    private static float Roundness(UiRect r, float radius)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0f ? 0f : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    private static RaylibColor ToRaylib(Colour c) => new(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), Colour.ToByte(c.A));

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Atlases rasterised for fonts that were never drawn: let their workers finish, free the memory.
        foreach (PendingAtlas pending in _pending.Values)
        {
            if (pending.Take() is { } unused)
            {
                Raylib.UnloadImage(unused.Image);
                Raylib.UnloadFontData(unused.Glyphs, unused.GlyphCount);
                Raylib.MemFree(unused.Recs);
            }
        }
        _pending.Clear();
        Font builtIn = Raylib.GetFontDefault();
        foreach ((Font f, _, _) in _fonts.Values)
        {
            if (f.Texture.Id != builtIn.Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
        }
        foreach ((Texture2D tex, _, _) in _textures.Values)
        {
            Raylib.UnloadTexture(tex);
        }
        _fonts.Clear();
        _textures.Clear();
    }
}
