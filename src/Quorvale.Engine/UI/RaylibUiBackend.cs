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

    private readonly Dictionary<UiFont, Font> _fonts = new();
    private readonly Dictionary<UiSprite, (Texture2D Texture, int Version)> _textures = new();
    private bool _disposed;

    public Vector2 ScreenSize => new(Math.Max(1, Raylib.GetRenderWidth()), Math.Max(1, Raylib.GetRenderHeight()));

    public string GetClipboard() => Raylib.GetClipboardText_() ?? "";

    public void SetClipboard(string text) => Raylib.SetClipboardText(text ?? "");

    public void Draw(UiDrawList commands)
    {
        if (_disposed || commands.Count == 0)
        {
            return;
        }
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
            Raylib.DrawRectangleRounded(rec, Roundness(r, cmd.Radius), CornerSegments, colour);
        }
        else
        {
            Raylib.DrawRectangleRec(rec, colour);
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
        uint texture = cmd.Sprite != null ? TextureOf(cmd.Sprite).Id : Rlgl.GetTextureIdDefault();
        // The fan's winding depends on the fill direction; draw it whichever way it turns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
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
        Font font = FontOf(cmd.Font);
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

    private Font FontOf(UiFont font)
    {
        if (_fonts.TryGetValue(font, out Font loaded))
        {
            return loaded;
        }
        Font f = Raylib.GetFontDefault();
        if (font.Path != null)
        {
            int[] codepoints = UiFont.Codepoints.ToArray();
            Font candidate = Raylib.LoadFontEx(font.Path, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(candidate) && candidate.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref candidate.Texture);
                Raylib.SetTextureFilter(candidate.Texture, TextureFilter.Trilinear);
                f = candidate;
            }
            else
            {
                Log.Warning($"font {font.Path} could not be loaded for drawing; using the built-in font");
            }
        }
        _fonts[font] = f;
        return f;
    }

    private Texture2D TextureOf(UiSprite sprite)
    {
        if (_textures.TryGetValue(sprite, out (Texture2D Texture, int Version) entry))
        {
            if (entry.Version != sprite.Version)
            {
                fixed (byte* p = sprite.Pixels)
                {
                    Raylib.UpdateTexture(entry.Texture, p);
                }
                _textures[sprite] = (entry.Texture, sprite.Version);
            }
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
        _textures[sprite] = (tex, sprite.Version);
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
        Font builtIn = Raylib.GetFontDefault();
        foreach (Font f in _fonts.Values)
        {
            if (f.Texture.Id != builtIn.Texture.Id)
            {
                Raylib.UnloadFont(f);
            }
        }
        foreach ((Texture2D tex, _) in _textures.Values)
        {
            Raylib.UnloadTexture(tex);
        }
        _fonts.Clear();
        _textures.Clear();
    }
}
