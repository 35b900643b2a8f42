namespace Stuntline.Engine.Rendering;

/// <summary>
/// Property names of the procedural sky material and ready-made looks. The sky is a vertical
/// gradient (ground → horizon → zenith) with a sun disc and glow placed against the scene's sun
/// light (or at "_SunAltitude"/"_SunAzimuth" degrees when the scene has none), and stars that
/// show with "_Stars" above 0.
/// </summary>
public static class Sky
{
    public const string ZenithColor = "_ZenithColor";
    public const string HorizonColor = "_HorizonColor";
    public const string GroundColor = "_GroundColor";
    public const string SunColor = "_SunColor";
    /// <summary>Angular radius of the sun disc in degrees.</summary>
    public const string SunSize = "_SunSize";
    public const string SunAltitude = "_SunAltitude";
    public const string SunAzimuth = "_SunAzimuth";
    /// <summary>0 no stars, 1 a clear night.</summary>
    public const string Stars = "_Stars";

    public static Material Create(string name, Color zenith, Color horizon, Color ground, Color sun, float sunSize, float altitude, float azimuth, float stars = 0f)
    {
        var m = new Material(name, ShaderKind.Sky);
        m.SetColor(ZenithColor, zenith);
        m.SetColor(HorizonColor, horizon);
        m.SetColor(GroundColor, ground);
        m.SetColor(SunColor, sun);
        m.SetFloat(SunSize, sunSize);
        m.SetFloat(SunAltitude, altitude);
        m.SetFloat(SunAzimuth, azimuth);
        m.SetFloat(Stars, stars);
        m.Color = horizon;
        return m;
    }

    public static Material Day() => Create("Sky_Day",
        new(0.18f, 0.42f, 0.85f), new(0.68f, 0.83f, 0.97f), new(0.36f, 0.4f, 0.42f), new(1f, 0.97f, 0.88f), 1.6f, 55f, 30f);

    public static Material Dusk() => Create("Sky_Dusk",
        new(0.2f, 0.18f, 0.45f), new(0.98f, 0.52f, 0.26f), new(0.22f, 0.16f, 0.18f), new(1f, 0.62f, 0.3f), 2.4f, 6f, 250f, 0.15f);

    public static Material Night() => Create("Sky_Night",
        new(0.01f, 0.02f, 0.07f), new(0.07f, 0.1f, 0.2f), new(0.03f, 0.03f, 0.05f), new(0.8f, 0.85f, 1f), 1.2f, 35f, 140f, 1f);

    public static Material Dawn() => Create("Sky_Dawn",
        new(0.3f, 0.45f, 0.75f), new(0.98f, 0.75f, 0.62f), new(0.3f, 0.28f, 0.3f), new(1f, 0.8f, 0.6f), 2f, 8f, 80f, 0.05f);
}
