using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// Where one camera's picture is while its passes run: in its colour target, in the target it ends in, or in both.
/// When both are the same size, writes to the colour target may go straight to the final target, and the picture is
/// copied between the two only when a pass reads it where it is not (or when it is shown at the end). Temporaries
/// copied from the colour target share its pixels until either is written.
/// </summary>
internal sealed class CameraPicture
{
    private RenderTexture2D colour;
    private Surface final;
    private bool inColour;
    private bool inFinal;
    private bool redirect;

    /// <summary>Runs before the colour target's pixels change, so temporaries that share them take their own copy.</summary>
    public Action? BeforeColourChanges { get; set; }

    /// <summary>The colour target was read by a pass this camera (its picture was needed apart from the final target).</summary>
    public bool ColourRead { get; private set; }

    /// <summary>The final target was read by a pass this camera.</summary>
    public bool FinalRead { get; private set; }

    public RenderTexture2D Colour => colour;
    public Surface Final => final;

    /// <summary>True while the colour target holds the picture.</summary>
    public bool InColour => inColour;

    /// <summary>Starts a camera whose scene was drawn into the colour target, or into the final one when <paramref name="drawnInFinal"/>.</summary>
    public void Begin(RenderTexture2D cameraColour, Surface cameraTarget, bool drawnInFinal, bool writeThrough)
    {
        colour = cameraColour;
        final = cameraTarget;
        inColour = !drawnInFinal;
        inFinal = drawnInFinal;
        redirect = writeThrough && SameSize;
        ColourRead = false;
        FinalRead = false;
    }

    private bool SameSize => colour.Texture.Width == final.Width && colour.Texture.Height == final.Height;

    /// <summary>Where to read the picture for a framebuffer copy.</summary>
    public Surface ForCopy()
    {
        ColourRead = true;
        return inColour ? new Surface(colour) : final;
    }

    /// <summary>The colour target holding the picture, for sampling it as a texture.</summary>
    public RenderTexture2D ForSampling()
    {
        ColourRead = true;
        if (!inColour)
        {
            BeforeColourChanges?.Invoke();
            TargetCopy.Copy(final, new Surface(colour));
            inColour = true;
        }
        return colour;
    }

    /// <summary>Where a pass writing the whole picture draws, given the framebuffer it reads from.</summary>
    public Surface ForWriting(uint readFramebuffer)
    {
        if (redirect && final.Framebuffer != readFramebuffer)
        {
            inFinal = true;
            inColour = false;
            return final;
        }
        BeforeColourChanges?.Invoke();
        inColour = true;
        inFinal = false;
        return new Surface(colour);
    }

    /// <summary>The final target for reading; what it held before this camera unless the picture was drawn there.</summary>
    public Surface FinalForReading()
    {
        FinalRead = true;
        return final;
    }

    /// <summary>The final target for a pass that draws into it; the picture first moves to the colour target if it is only there.</summary>
    public Surface FinalForWriting()
    {
        if (inFinal && !inColour)
        {
            BeforeColourChanges?.Invoke();
            TargetCopy.Copy(final, new Surface(colour));
            inColour = true;
        }
        inFinal = false;
        return final;
    }

    /// <summary>Puts the picture into the final target unless it is there already.</summary>
    public void Show()
    {
        if (inFinal) return;
        TargetCopy.Copy(new Surface(colour), final);
        inFinal = true;
    }
}
