using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Durak.Engine.Raylib.Rendering;

/// <summary>
/// An off-screen colour buffer the size of the window that frames are drawn into and then copied to
/// the window. The window's own back buffer is undefined after each swap; this one keeps the last
/// frame, so a frame that changed a small part (a turn timer's ring) redraws only that part.
/// Multisampled when asked, standing in for the window's multisampling: then a second, plain buffer
/// keeps the resolved picture, so only the redrawn part is resolved and the copy to the window is a
/// straight one (under a software renderer resolving the whole window costs more than drawing a ring).
/// </summary>
internal sealed unsafe class KeptFrame : IDisposable
{
    private const int GL_FRAMEBUFFER = 0x8D40;
    private const int GL_READ_FRAMEBUFFER = 0x8CA8;
    private const int GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const int GL_RENDERBUFFER = 0x8D41;
    private const int GL_COLOR_ATTACHMENT0 = 0x8CE0;
    private const int GL_FRAMEBUFFER_COMPLETE = 0x8CD5;
    private const int GL_RGBA8 = 0x8058;
    private const int GL_COLOR_BUFFER_BIT = 0x4000;
    private const int GL_NEAREST = 0x2600;
    private const int GL_NO_ERROR = 0;

    private readonly Gl _gl;
    private uint _framebuffer;
    private uint _colour;
    private uint _resolvedFramebuffer;
    private uint _resolvedColour;

    private KeptFrame(Gl gl, int width, int height, int samples)
    {
        _gl = gl;
        Width = width;
        Height = height;
        Samples = samples;
    }

    public int Width { get; }

    public int Height { get; }

    public int Samples { get; }

    /// <summary>
    /// A buffer of the given size, or null where the driver cannot make one or cannot copy it to the
    /// window; the caller then draws straight into the window.
    /// </summary>
    public static KeptFrame? TryCreate(int width, int height, int samples)
    {
        if (width <= 0 || height <= 0 || Gl.Load() is not { } gl)
            return null;
        var frame = new KeptFrame(gl, width, height, samples);
        if (frame.Build())
            return frame;
        frame.Dispose();
        return null;
    }

    /// <summary>Makes the following draw calls land in this buffer.</summary>
    public void Bind() => _gl.BindFramebuffer(GL_FRAMEBUFFER, _framebuffer);

    /// <summary>Draws into the window again, copying nothing.</summary>
    public void Unbind() => _gl.BindFramebuffer(GL_FRAMEBUFFER, 0);

    /// <summary>
    /// Copies the buffer to the window's back buffer and draws there from now on. The rectangle (window
    /// pixels, y down) is the part drawn since the last call; with <paramref name="onlyThat"/> only it is
    /// copied, for a window that shows only that part of its back buffer (see <see cref="SubBufferPresent"/>).
    /// </summary>
    public void Present(int x, int y, int width, int height, bool onlyThat = false)
    {
        var source = _framebuffer;
        if (_resolvedFramebuffer != 0)
        {
            // Only the redrawn part needs its samples averaged again.
            var bottom = Height - (y + height);
            _gl.BindFramebuffer(GL_READ_FRAMEBUFFER, _framebuffer);
            _gl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, _resolvedFramebuffer);
            _gl.BlitFramebuffer(x, bottom, x + width, bottom + height, x, bottom, x + width, bottom + height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
            source = _resolvedFramebuffer;
        }

        _gl.BindFramebuffer(GL_READ_FRAMEBUFFER, source);
        _gl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);
        if (onlyThat)
        {
            var bottom = Height - (y + height);
            _gl.BlitFramebuffer(x, bottom, x + width, bottom + height, x, bottom, x + width, bottom + height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        }
        else
        {
            _gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GL_COLOR_BUFFER_BIT, GL_NEAREST);
        }

        _gl.BindFramebuffer(GL_FRAMEBUFFER, 0);
    }

    private bool Build()
    {
        while (_gl.GetError() != GL_NO_ERROR)
        {
        }

        if (!TryMake(Samples, out _framebuffer, out _colour))
            return false;
        if (Samples > 0 && !TryMake(0, out _resolvedFramebuffer, out _resolvedColour))
            return false;

        // Some drivers refuse to copy into a window of another format; find out before the first frame. One
        // pixel tells as much as the whole window, which under a software renderer costs a frame's copy.
        Present(0, 0, 1, 1, onlyThat: true);
        return _gl.GetError() == GL_NO_ERROR;
    }

    private bool TryMake(int samples, out uint framebuffer, out uint colour)
    {
        uint id;
        _gl.GenFramebuffers(1, &id);
        framebuffer = id;
        _gl.GenRenderbuffers(1, &id);
        colour = id;
        _gl.BindRenderbuffer(GL_RENDERBUFFER, colour);
        _gl.RenderbufferStorageMultisample(GL_RENDERBUFFER, samples, GL_RGBA8, Width, Height);
        _gl.BindRenderbuffer(GL_RENDERBUFFER, 0);
        _gl.BindFramebuffer(GL_FRAMEBUFFER, framebuffer);
        _gl.FramebufferRenderbuffer(GL_FRAMEBUFFER, GL_COLOR_ATTACHMENT0, GL_RENDERBUFFER, colour);
        var complete = _gl.CheckFramebufferStatus(GL_FRAMEBUFFER) == GL_FRAMEBUFFER_COMPLETE;
        _gl.BindFramebuffer(GL_FRAMEBUFFER, 0);
        return complete && _gl.GetError() == GL_NO_ERROR;
    }

    public void Dispose()
    {
        Delete(ref _framebuffer, ref _colour);
        Delete(ref _resolvedFramebuffer, ref _resolvedColour);
    }

    private void Delete(ref uint framebuffer, ref uint colour)
    {
        var id = framebuffer;
        if (id != 0)
            _gl.DeleteFramebuffers(1, &id);
        id = colour;
        if (id != 0)
            _gl.DeleteRenderbuffers(1, &id);
        framebuffer = 0;
        colour = 0;
    }

    /// <summary>The GL entry points raylib already loaded (its glad pointers), which its own bindings do not reach.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged[Cdecl]<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged[Cdecl]<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged[Cdecl]<int, uint, void> BindFramebuffer;
        public delegate* unmanaged[Cdecl]<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged[Cdecl]<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged[Cdecl]<int, uint, void> BindRenderbuffer;
        public delegate* unmanaged[Cdecl]<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged[Cdecl]<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged[Cdecl]<int, int> CheckFramebufferStatus;
        public delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;
        public delegate* unmanaged[Cdecl]<int> GetError;

        public static Gl? Load()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var library))
                return null;
            var gl = new Gl();
            var all = true;
            IntPtr Get(string name)
            {
                // glad keeps each entry point in an exported pointer variable, filled when the window opened.
                if (!NativeLibrary.TryGetExport(library, "glad_gl" + name, out var slot) || Marshal.ReadIntPtr(slot) is var fn && fn == IntPtr.Zero)
                {
                    all = false;
                    return IntPtr.Zero;
                }

                return fn;
            }

            gl.GenFramebuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Get("GenFramebuffers");
            gl.DeleteFramebuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Get("DeleteFramebuffers");
            gl.BindFramebuffer = (delegate* unmanaged[Cdecl]<int, uint, void>)Get("BindFramebuffer");
            gl.GenRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Get("GenRenderbuffers");
            gl.DeleteRenderbuffers = (delegate* unmanaged[Cdecl]<int, uint*, void>)Get("DeleteRenderbuffers");
            gl.BindRenderbuffer = (delegate* unmanaged[Cdecl]<int, uint, void>)Get("BindRenderbuffer");
            gl.RenderbufferStorageMultisample = (delegate* unmanaged[Cdecl]<int, int, int, int, int, void>)Get("RenderbufferStorageMultisample");
            gl.FramebufferRenderbuffer = (delegate* unmanaged[Cdecl]<int, int, int, uint, void>)Get("FramebufferRenderbuffer");
            gl.CheckFramebufferStatus = (delegate* unmanaged[Cdecl]<int, int>)Get("CheckFramebufferStatus");
            gl.BlitFramebuffer = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, int, int, void>)Get("BlitFramebuffer");
            gl.GetError = (delegate* unmanaged[Cdecl]<int>)Get("GetError");
            return all ? gl : null;
        }
    }
}
