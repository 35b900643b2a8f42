using Stuntline.Engine.Hosting;

namespace Stuntline.Engine.Rendering;

/// <summary>Edge smoothing of the 3D picture.</summary>
public enum AntialiasingMode
{
    /// <summary>On with a graphics card, off on a software renderer, where it costs more than the rest of the frame.</summary>
    Auto,
    Off,
    On,
}

/// <summary>
/// The player's graphics choices, kept in the preference store, and what the window found out
/// about the renderer. The window reads them on the main thread: anti-aliasing when it opens (a
/// change applies at the next launch), the render scale every frame.
/// </summary>
public sealed class GraphicsSettings : IHostSystem
{
    public const string AntialiasingKey = "graphics.antialiasing";
    public const string RenderScaleKey = "graphics.renderScale";

    /// <summary>Whether the last renderer seen was a software one (1) or a graphics card (0), so the next launch opens the window right.</summary>
    public const string SoftwareRendererKey = "graphics.softwareRenderer";

    /// <summary>The smallest render scale offered: below it the picture is too coarse to drive by.</summary>
    public const float MinRenderScale = 0.25f;

    /// <summary>The 3D picture's share of the window's width and height on a software renderer when the player has not chosen one.</summary>
    public const float SoftwareRenderScale = 0.75f;

    private readonly GameHost host;

    private GraphicsSettings(GameHost host) => this.host = host;

    public static GraphicsSettings Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem(static h => new GraphicsSettings(h));
    }

    private Platform.IPreferenceStore Preferences => host.Platform.Preferences;

    /// <summary>The player's anti-aliasing choice; unknown stored values read as <see cref="AntialiasingMode.Auto"/>.</summary>
    public AntialiasingMode Antialiasing
    {
        get => Preferences.GetString(AntialiasingKey, "auto") switch
        {
            "on" => AntialiasingMode.On,
            "off" => AntialiasingMode.Off,
            _ => AntialiasingMode.Auto,
        };
        set => Preferences.SetString(AntialiasingKey, value switch
        {
            AntialiasingMode.On => "on",
            AntialiasingMode.Off => "off",
            _ => "auto",
        });
    }

    /// <summary>
    /// The player's render scale: the 3D picture's share of the window's width and height, drawn
    /// smaller and stretched to fit (the UI stays sharp). 0 lets the game choose.
    /// </summary>
    public float RenderScale
    {
        get => Preferences.GetFloat(RenderScaleKey, 0f);
        set => Preferences.SetFloat(RenderScaleKey, value > 0f && float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 0f);
    }

    /// <summary>True for a software renderer, false for a graphics card, null before any window has said.</summary>
    public bool? SoftwareRenderer
    {
        get => Preferences.HasKey(SoftwareRendererKey) ? Preferences.GetInt(SoftwareRendererKey) != 0 : null;
        private set
        {
            if (value is { } v) Preferences.SetInt(SoftwareRendererKey, v ? 1 : 0);
            else Preferences.DeleteKey(SoftwareRendererKey);
        }
    }

    /// <summary>The renderer the window runs on, for log lines and benchmarks; empty before the window opens.</summary>
    public string RendererName { get; private set; } = "";

    /// <summary>
    /// Whether the window should open with multisampling: as chosen, or in auto only once a graphics
    /// card has been seen (a first launch opens without, as a software renderer would want).
    /// </summary>
    public bool WantsMsaa => Antialiasing switch
    {
        AntialiasingMode.On => true,
        AntialiasingMode.Off => false,
        _ => SoftwareRenderer == false,
    };

    /// <summary>
    /// The render scale to draw at this frame: the player's, else on a software renderer the one
    /// that follows the frame time (at most <see cref="SoftwareRenderScale"/>), else the full picture.
    /// </summary>
    public float EffectiveRenderScale
    {
        get
        {
            float chosen = RenderScale;
            if (chosen > 0f && float.IsFinite(chosen)) return Math.Clamp(chosen, MinRenderScale, 1f);
            return SoftwareRenderer == true ? DynamicScale.Scale : 1f;
        }
    }

    /// <summary>Whether the render scale follows the frame time: on a software renderer while the player has not pinned one.</summary>
    public bool ScaleFollowsFrameTime => SoftwareRenderer == true && !(RenderScale > 0f && float.IsFinite(RenderScale));

    /// <summary>The render scale that follows the frame time; read through <see cref="EffectiveRenderScale"/>.</summary>
    public DynamicRenderScale DynamicScale { get; } = new(SoftwareRenderScale);

    /// <summary>
    /// The window's report of a finished frame: <paramref name="busyMs"/> of work in
    /// <paramref name="frameSeconds"/> of real time, aiming at <paramref name="frameRate"/> frames a
    /// second (0 or less: none set). Moves the render scale when it follows the frame time.
    /// </summary>
    public void NoteFrame(double busyMs, double frameSeconds, int frameRate)
    {
        if (ScaleFollowsFrameTime) DynamicScale.AddFrame(busyMs, frameSeconds, DynamicRenderScale.BudgetMs(frameRate));
    }

    /// <summary>Whether the open window multisamples; set by the window when it opens.</summary>
    public bool Multisampling { get; set; }

    /// <summary>The renderer and the settings in force, for log lines and benchmarks.</summary>
    public string Description => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{(RendererName.Length > 0 ? RendererName : "an unknown renderer")}{(SoftwareRenderer == true ? " (software)" : "")}, MSAA {(Multisampling ? "4x" : "off")}, render scale {ScaleDescription}");

    private string ScaleDescription => ScaleFollowsFrameTime
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{DynamicRenderScale.Floor:0.##}-{DynamicScale.Ceiling:0.##} following the frame time")
        : EffectiveRenderScale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Called by the window once it knows its renderer; remembered for the next launch.</summary>
    public void NoteRenderer(string name, bool software)
    {
        RendererName = name ?? "";
        SoftwareRenderer = software;
    }

    /// <summary>Renderer names that mean the picture is drawn by the CPU.</summary>
    public static bool IsSoftwareRendererName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        ReadOnlySpan<string> software = ["llvmpipe", "softpipe", "swrast", "software", "swiftshader", "basic render driver", "gdi generic"];
        foreach (var s in software)
        {
            if (name.Contains(s, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
