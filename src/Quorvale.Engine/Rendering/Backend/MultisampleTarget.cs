using Raylib_cs;

namespace Quorvale.Engine.Rendering.Backend;

/// <summary>
/// An off-screen multisampled colour and depth buffer the size of the render target. A
/// view is drawn into it and then resolved (averaged) into the real target's rectangle.
/// </summary>
internal sealed class MultisampleTarget : IDisposable
{
    private uint _fbo;
    private uint _colour;
    private uint _depth;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Samples { get; private set; }

    public uint Framebuffer => _fbo;

    /// <summary>Makes sure a buffer of this size and sample count exists; false when the platform cannot make one.</summary>
    public bool Ensure(int width, int height, int samples)
    {
        if (_fbo != 0 && Width == width && Height == height && Samples == samples)
        {
            return true;
        }
        Dispose();
        if (!GlExtras.Load())
        {
            return false;
        }
        samples = Math.Min(samples, Math.Max(1, GlExtras.GetInteger(GlExtras.MaxSamples)));
        if (samples < 2)
        {
            return false;
        }
        _fbo = Rlgl.LoadFramebuffer();
        _colour = GlExtras.CreateRenderbuffer(samples, GlExtras.Rgba8, width, height);
        _depth = GlExtras.CreateRenderbuffer(samples, GlExtras.DepthComponent24, width, height);
        Rlgl.FramebufferAttach(_fbo, _colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(_fbo))
        {
            Dispose();
            return false;
        }
        Width = width;
        Height = height;
        Samples = samples;
        return true;
    }

    /// <summary>Resolves a rectangle (bottom-left origin) into another framebuffer and leaves that one bound.</summary>
    public void ResolveInto(uint target, int x, int y, int width, int height)
    {
        Rlgl.BindFramebuffer(GlExtras.ReadFramebuffer, _fbo);
        Rlgl.BindFramebuffer(GlExtras.DrawFramebuffer, target);
        GlExtras.Blit(x, y, x + width, y + height);
        Rlgl.EnableFramebuffer(target);
    }

    public void Dispose()
    {
        if (_fbo != 0)
        {
            Rlgl.UnloadFramebuffer(_fbo);
            _fbo = 0;
        }
        if (_colour != 0)
        {
            GlExtras.DeleteRenderbuffer(_colour);
            _colour = 0;
        }
        if (_depth != 0)
        {
            GlExtras.DeleteRenderbuffer(_depth);
            _depth = 0;
        }
        Width = Height = Samples = 0;
    }
}
