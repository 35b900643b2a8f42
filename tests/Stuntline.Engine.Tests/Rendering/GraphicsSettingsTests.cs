/*
 * Tests how GraphicsSettings combines the player's stored choices with the kind of renderer last
 * seen to decide on multisampling and render scale. Each test starts from a new headless host, and
 * values are set either through the settings or directly in the preference store behind them,
 * which shows that reads go back to the store.
 */
using Stuntline.Engine.Hosting;
using Stuntline.Engine.Platform;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.Tests.Rendering;

public class GraphicsSettingsTests
{
    /// <summary>
    /// Both come from the same host, so a value written through one is visible through the other.
    /// </summary>
    private static (GraphicsSettings Settings, IPreferenceStore Preferences) Fresh()
    {
        var host = new HeadlessHost(new SceneCatalog());
        return (GraphicsSettings.Of(host), host.Platform.Preferences);
    }

    [Theory]
    // choice, renderer seen last (null: never), multisampling, render scale
    [InlineData(AntialiasingMode.Auto, null, false, 1f)]
    [InlineData(AntialiasingMode.Auto, true, false, GraphicsSettings.SoftwareRenderScale)]
    [InlineData(AntialiasingMode.Auto, false, true, 1f)]
    [InlineData(AntialiasingMode.On, true, true, GraphicsSettings.SoftwareRenderScale)]
    [InlineData(AntialiasingMode.Off, false, false, 1f)]
    public void Auto_settings_spare_a_software_renderer_and_the_players_choice_wins(AntialiasingMode choice, bool? software, bool msaa, float scale)
    {
        var (settings, _) = Fresh();
        settings.Antialiasing = choice;
        // A null row skips this call and leaves the renderer unknown: Auto then gives no
        // multisampling but full scale.
        if (software is { } s) settings.NoteRenderer(s ? "llvmpipe (LLVM 15.0.6, 256 bits)" : "Some GPU", s);

        Assert.Equal((msaa, scale), (settings.WantsMsaa, settings.EffectiveRenderScale));
    }

    [Fact]
    public void The_renderer_seen_and_the_choices_outlive_the_launch_and_odd_stored_values_read_as_defaults()
    {
        var (settings, prefs) = Fresh();
        settings.NoteRenderer("llvmpipe", software: true);
        settings.RenderScale = 0.1f;
        Assert.Equal(1, prefs.GetInt(GraphicsSettings.SoftwareRendererKey));
        // The 0.1 is below the allowed range and takes effect as MinRenderScale.
        Assert.Equal(GraphicsSettings.MinRenderScale, settings.EffectiveRenderScale);

        settings.RenderScale = float.NaN;
        Assert.Equal(0f, settings.RenderScale);
        // Written past the property setter, as a hand-edited file would be, so the reading side
        // has to cope with it.
        prefs.SetString(GraphicsSettings.AntialiasingKey, "sometimes");
        Assert.Equal(AntialiasingMode.Auto, settings.Antialiasing);
        prefs.SetFloat(GraphicsSettings.RenderScaleKey, 7f);
        // The stored 7 is above the range and takes effect as 1.
        Assert.Equal(1f, settings.EffectiveRenderScale);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Software_renderers_are_known_by_name(string name, bool software) =>
        Assert.Equal(software, GraphicsSettings.IsSoftwareRendererName(name));
}
