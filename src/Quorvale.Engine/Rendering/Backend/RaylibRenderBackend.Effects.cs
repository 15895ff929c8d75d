/*
 * Draws the see-through extras of a view after its meshes: particle quads from a shared glow
 * texture, and text laid out glyph by glyph from a font atlas. DrawView calls DrawParticles and
 * then DrawLabels inside its 3D block, and both send their corners through Quad. The native batch
 * uses the depth, blend and culling state in force when it is flushed, so each state change is
 * fenced by a flush and undone at the end. The font is loaded by EnsureFont at the first view that
 * has labels and is kept until UnloadFont runs from Dispose.
 */
using System.Numerics;
using Quorvale.Engine.Core;
using Raylib_cs;

namespace Quorvale.Engine.Rendering.Backend;

/// <summary>Particles and 3D text: camera-facing quads drawn through the native immediate-mode batch.</summary>
public sealed partial class RaylibRenderBackend
{
    // Quads per batch flush; the native batch holds a few thousand vertices.
    private const int QuadsPerFlush = 1024;

    /// <summary>
    /// Listed in order of preference: EnsureFont takes the first path that exists and tries no
    /// other if that one fails to load.
    /// </summary>
    private static readonly string[] FontPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    private Font _font;
    /// <summary>
    /// Set once a load has been tried, even when it ended with the built-in font.
    /// </summary>
    private bool _fontLoaded;
    /// <summary>
    /// True only for a font made by LoadFontEx. The built-in font belongs to raylib and must not be
    /// unloaded here.
    /// </summary>
    private bool _fontOwned;

    private void DrawParticles(RenderView view)
    {
        if (view.Particles.Count == 0)
        {
            return;
        }
        // Sends out what is still batched, which would otherwise be drawn with the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        // Particles are still tested against the depth of solid surfaces but write none, so
        // overlapping quads do not cut holes in one another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (ParticleSystem ps in view.Particles)
        {
            Material? m = ps.Material;
            Colour tint = Colour.White;
            if (m != null)
            {
                tint = m.Colour;
                if (m.Shader.Lighting == ShaderLighting.Particles)
                {
                    // The doubling makes a tint channel of 0.5 neutral (0.5 * 2 = 1); higher
                    // values brighten and lower ones darken.
                    tint *= m.GetColour(Material.TintColourProperty) * 2f;
                }
            }
            Rlgl.SetBlendMode(m?.BlendMode == MaterialBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            int quads = 0;
            foreach (Particle p in ps.Particles)
            {
                // Counts before drawing, so the first batch closes after 1023 quads and later ones
                // after 1024, the quad in hand opening the new batch.
                if (++quads % QuadsPerFlush == 0)
                {
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    // A flush resets the batch's texture, so it has to be chosen again before more
                    // quads are added.
                    Rlgl.SetTexture(_particleTexture.Id);
                    Rlgl.Begin(DrawMode.Quads);
                }
                // The quad is spanned by the camera's right and up vectors, each scaled to half
                // the particle's size, so it faces the viewer whatever the system's rotation.
                Vector3 centre = ps.WorldPositionOf(p);
                float half = ps.SizeOf(p) * 0.5f;
                Vector3 r = view.CameraRight * half;
                Vector3 u = view.CameraUp * half;
                Color c = ToColor(ps.ColourOf(p) * tint);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Quad(centre - r - u, centre - r + u, centre + r + u, centre + r - u, 0f, 1f, 0f, 1f);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
        }
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private unsafe void DrawLabels(RenderView view)
    {
        if (view.Labels.Count == 0)
        {
            return;
        }
        EnsureFont();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float texW = _font.Texture.Width;
        float texH = _font.Texture.Height;
        foreach (TextLabel label in view.Labels)
        {
            if (label.AlwaysOnTop)
            {
                // The depth test is read at flush time, so waiting quads go out before it is
                // switched off. The label's own quads are flushed below before it comes back on.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthTest();
            }
            float scale = label.WorldSize / _font.BaseSize;
            Vector3 right = label.FaceCamera ? view.CameraRight : label.Transform.Right;
            Vector3 up = label.FaceCamera ? view.CameraUp : label.Transform.Up;
            Vector3 origin = label.Transform.Position;
            string[] lines = label.Text.Split('\n');
            float lineHeight = _font.BaseSize * scale;
            Color c = ToColor(label.Colour);
            Rlgl.SetTexture(_font.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (int li = 0; li < lines.Length; li++)
            {
                string line = lines[li];
                // Starts half the line's width to the left, so each line is centred on the label's
                // position by itself.
                float x = -MeasureLine(line) * scale * 0.5f;
                // Centres the whole block vertically: three lines of height 0.5 have their tops at
                // 0.75, 0.25 and -0.25.
                float top = (lines.Length * lineHeight * 0.5f) - (li * lineHeight);
                for (int i = 0; i < line.Length; i++)
                {
                    int codepoint = char.ConvertToUtf32(line, i);
                    // A surrogate pair is one codepoint in two chars, so its second half is
                    // skipped.
                    if (char.IsHighSurrogate(line[i]))
                    {
                        i++;
                    }
                    int g = Raylib.GetGlyphIndex(_font, codepoint);
                    Rectangle rec = _font.Recs[g];
                    GlyphInfo info = _font.Glyphs[g];
                    // A space draws no quad but still moves the pen below.
                    if (codepoint != ' ')
                    {
                        // Quad and texture rectangle grow by the same padding on every side, which
                        // keeps the glyph's scale while leaving room for its filtered edge. A
                        // glyph 20 pixels wide with a padding of 4 is drawn 28 wide.
                        float pad = _font.GlyphPadding;
                        float left = x + ((info.OffsetX - pad) * scale);
                        float glyphTop = top - ((info.OffsetY - pad) * scale);
                        float w = (rec.Width + (2 * pad)) * scale;
                        float h = (rec.Height + (2 * pad)) * scale;
                        Vector3 tl = origin + (right * left) + (up * glyphTop);
                        Vector3 tr = tl + (right * w);
                        Vector3 bl = tl - (up * h);
                        Vector3 br = tr - (up * h);
                        float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
                        float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
                        Quad(bl, tl, tr, br, u0, u1, v0, v1);
                    }
                    // Must stay the same rule as in MeasureLine, or lines drift off centre.
                    x += (info.AdvanceX == 0 ? rec.Width : info.AdvanceX) * scale;
                }
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            if (label.AlwaysOnTop)
            {
                Rlgl.EnableDepthTest();
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // Corners bottom-left, top-left, top-right, bottom-right; v0 is the top of the texture.
    private static void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br, float u0, float u1, float v0, float v1)
    {
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
    }

    /// <summary>
    /// Width in unscaled font pixels; the caller applies the label's scale.
    /// </summary>
    private unsafe float MeasureLine(string line)
    {
        float width = 0f;
        for (int i = 0; i < line.Length; i++)
        {
            int codepoint = char.ConvertToUtf32(line, i);
            if (char.IsHighSurrogate(line[i]))
            {
                i++;
            }
            int g = Raylib.GetGlyphIndex(_font, codepoint);
            int advance = _font.Glyphs[g].AdvanceX;
            width += advance == 0 ? _font.Recs[g].Width : advance;
        }
        return width;
    }

    private unsafe void EnsureFont()
    {
        if (_fontLoaded)
        {
            return;
        }
        // Set before trying, so a missing font is searched for and warned about once rather than
        // in every view.
        _fontLoaded = true;
        string? path = FontPaths.FirstOrDefault(File.Exists);
        if (path != null)
        {
            // ASCII, Latin-1 and the few symbols the game's texts use.
            int[] codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(new[] { 0x20AC, 0x2192, 0x2190, 0x2605, 0x2022, 0x2026, 0x2212, 0x2713 }).ToArray();
            Font font = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                // Takes a pointer because the mipmap count is written back into the texture.
                // Trilinear filtering needs those levels to keep small or distant text smooth.
                Raylib.GenTextureMipmaps(&font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _font = font;
                _fontOwned = true;
                return;
            }
        }
        Log.Warning("No TrueType font found for 3D labels; using the built-in font");
        _font = Raylib.GetFontDefault();
    }

    /// <summary>
    /// Clearing the loaded flag lets EnsureFont load again if the backend is used after Dispose.
    /// </summary>
    private void UnloadFont()
    {
        if (_fontOwned)
        {
            Raylib.UnloadFont(_font);
            _fontOwned = false;
        }
        _fontLoaded = false;
    }
}
