/*
 * Asks OpenGL itself what ColorTarget.Load attached to its framebuffer. The platform is opened
 * first because GL calls need the context of its window.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Stumpora.Engine.Raylib.Tests;

[Collection(NativeRaylib.Name)]
public sealed partial class ColorTargetTests
{
    /// <summary>
    /// These are OpenGL's own enum values, handed to the driver as they are.
    /// </summary>
    private const int Framebuffer = 0x8D40;
    private const int ColorAttachment0 = 0x8CE0;
    private const int DepthAttachment = 0x8D00;
    private const int AttachmentType = 0x8CD0;
    private const int None = 0;
    private const int TextureType = 0x1702;

    [SkippableFact]
    public void A_picture_target_has_a_colour_texture_of_its_size_and_no_depth_buffer()
    {
        Skip.IfNot(NativeRaylib.HasDisplay, "No display (DISPLAY is not set); run under xvfb-run to open a window.");
        using var platform = new RaylibPlatform(new RaylibOptions { WindowSize = new Vector2(400, 300), TargetFps = 0, Audio = false });
        var target = ColorTarget.Load(300, 170);
        try
        {
            Assert.Equal((300, 170), (target.Texture.Width, target.Texture.Height));
            Rlgl.EnableFramebuffer(target.Id);
            Assert.Equal(TextureType, Attachment(ColorAttachment0));
            Assert.Equal(None, Attachment(DepthAttachment));
            Rlgl.DisableFramebuffer();
        }
        finally
        {
            // Runs before the using declaration closes the platform, while the GL context still
            // exists.
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// Queries whichever framebuffer is bound, so EnableFramebuffer must come first. An empty
    /// attachment point reports None.
    /// </summary>
    private static int Attachment(int attachment)
    {
        glGetFramebufferAttachmentParameteriv(Framebuffer, attachment, AttachmentType, out var type);
        return type;
    }

    /// <summary>
    /// Loaded on the first call, so a skipped run does not need this Linux library.
    /// </summary>
    [LibraryImport("libGL.so.1")]
    private static partial void glGetFramebufferAttachmentParameteriv(int target, int attachment, int name, out int value);
}
