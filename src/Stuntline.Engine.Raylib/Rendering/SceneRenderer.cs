using System.Numerics;
using Raylib_cs;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using EngineColor = Stuntline.Engine.Rendering.Color;
using EngineMaterial = Stuntline.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RL = Raylib_cs.Raylib;

namespace Stuntline.Engine.Raylib.Rendering;

/// <summary>
/// Draws a host's 3D frame: the active camera's view of the sky, the lit and fogged meshes, the
/// particles and debug lines, then the speed blur. Main thread, inside BeginDrawing/EndDrawing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuResources gpu = new();
    private readonly List<(MeshRenderer Renderer, int Queue, float Distance)> transparent = new();
    private Shader surface;
    private Shader sky;
    private Shader blur;
    private RlMaterial surfaceMaterial;
    private RlMaterial skyMaterial;
    private Stuntline.Engine.Rendering.Mesh skySphere = null!;
    private RenderTexture2D target;
    private bool loaded;
    private SurfaceLocations loc;
    private SkyLocations skyLoc;
    private int blurStrengthLoc;
    private Plane[] frustum = new Plane[6];

    public int DrawnMeshes { get; private set; }

    public void Load()
    {
        gpu.Load();
        surface = RL.LoadShaderFromMemory(ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment);
        sky = RL.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        blur = RL.LoadShaderFromMemory(null, ShaderSources.BlurFragment);
        loc = new SurfaceLocations(surface);
        surface.Locs[(int)ShaderLocationIndex.MapEmission] = RL.GetShaderLocation(surface, "emissionMap");
        skyLoc = new SkyLocations(sky);
        blurStrengthLoc = RL.GetShaderLocation(blur, "strength");
        surfaceMaterial = RL.LoadMaterialDefault();
        surfaceMaterial.Shader = surface;
        skyMaterial = RL.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        skySphere = Primitives.Sphere(1f, 24, 32, "Sky");
        loaded = true;
    }

    /// <summary>The GPU texture of an engine texture for the UI, uploaded on first use; null when it cannot be loaded.</summary>
    public Texture2D? ResolveTexture(Stuntline.Engine.Rendering.Texture texture)
    {
        if (!loaded) return null;
        var t = gpu.Get(texture, default);
        return t.Id == 0 ? null : t;
    }

    public void Draw(GameHost host, int width, int height)
    {
        if (!loaded) return;
        gpu.BeginFrame();
        var world = host.Rendering();
        var camera = world.ActiveCamera;
        DrawnMeshes = 0;
        if (camera == null)
        {
            RL.ClearBackground(new RlColor(20, 22, 28, 255));
            world.ClearDebugLines();
            return;
        }

        float blurStrength = world.BlurStrength;
        bool blurred = blurStrength > 0.001f;
        float scale = GraphicsSettings.Of(host).EffectiveRenderScale;
        int targetWidth = Math.Max(1, (int)MathF.Round(width * scale)), targetHeight = Math.Max(1, (int)MathF.Round(height * scale));
        // A smaller picture or the speed blur draws the 3D view into a texture first, then stretches it over the window.
        bool offscreen = (blurred || targetWidth != width || targetHeight != height) && width > 0 && height > 0;
        if (offscreen)
        {
            EnsureTarget(targetWidth, targetHeight);
            RL.BeginTextureMode(target);
        }

        var env = world.Environment;
        bool drawSky = camera.ClearFlags == CameraClear.Skybox && env.Skybox != null;
        var clear = camera.ClearFlags == CameraClear.SolidColor || env.Skybox == null ? camera.BackgroundColor : env.EffectiveFogColor;
        RL.ClearBackground(GpuResources.Convert(clear.WithAlpha(1f)));
        Draw3D(world, host.Physics, env, camera, width, height, drawSky);

        if (offscreen)
        {
            RL.EndTextureMode();
            if (blurred)
            {
                RL.SetShaderValue(blur, blurStrengthLoc, blurStrength, ShaderUniformDataType.Float);
                RL.BeginShaderMode(blur);
            }
            RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
            if (blurred) RL.EndShaderMode();
        }
        world.ClearDebugLines();
    }

    private void EnsureTarget(int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        target = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(target.Texture, TextureWrap.Clamp);
    }

    private void Draw3D(RenderWorld world, Stuntline.Engine.Physics.PhysicsWorld physics, RenderEnvironment env, Camera camera, int width, int height, bool drawSky)
    {
        float aspect = height > 0 ? (float)width / height : 1f;
        float near = MathF.Max(0.01f, camera.NearClipPlane);
        float far = MathF.Max(near * 2f, camera.FarClipPlane);
        var projection = GlPerspective(camera.FieldOfView * MathUtil.Deg2Rad, aspect, near, far);
        var view = camera.ViewMatrix;
        var eye = camera.Transform.Position;
        ExtractFrustum(view * projection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();

        var sun = world.Sun;
        var sunDir = sun != null ? SafeNormalize(sun.Direction, -MathUtil.Up) : -MathUtil.Up;
        var sunColor = sun != null ? sun.Color * sun.Intensity : EngineColor.Black;
        SetLighting(world, env, eye, sunDir, sunColor);
        DrawOpaque(world, eye);
        if (drawSky) DrawSky(env.Skybox!, eye, far, sun != null ? -sunDir : (Vector3?)null);
        DrawTransparent();
        DrawParticles(world, camera);
        if (world.ShowPhysicsDebug) DrawDebugLines(world, physics);

        RL.EndMode3D();
    }

    private static void DrawDebugLines(RenderWorld world, Stuntline.Engine.Physics.PhysicsWorld physics)
    {
        // Over everything, so shapes inside solid meshes show too.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (var l in physics.DebugLines) RL.DrawLine3D(l.From, l.To, GpuResources.Convert(l.Color));
        foreach (var l in world.DebugLines) RL.DrawLine3D(l.From, l.To, GpuResources.Convert(l.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private void DrawSky(EngineMaterial m, Vector3 eye, float far, Vector3? towardsSun)
    {
        var sunDir = towardsSun ?? SunFromAngles(m.GetFloat(Sky.SunAltitude, 45f), m.GetFloat(Sky.SunAzimuth, 0f));
        SetVec3(sky, skyLoc.Zenith, m.HasProperty(Sky.ZenithColor) ? m.GetColor(Sky.ZenithColor) : m.Color);
        SetVec3(sky, skyLoc.Horizon, m.HasProperty(Sky.HorizonColor) ? m.GetColor(Sky.HorizonColor) : m.Color);
        SetVec3(sky, skyLoc.Ground, m.HasProperty(Sky.GroundColor) ? m.GetColor(Sky.GroundColor) : m.Color * 0.5f);
        SetVec3(sky, skyLoc.SunColor, m.HasProperty(Sky.SunColor) ? m.GetColor(Sky.SunColor) : EngineColor.White);
        RL.SetShaderValue(sky, skyLoc.SunDirection, sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(sky, skyLoc.SunSize, MathF.Cos(m.GetFloat(Sky.SunSize, 1.5f) * MathUtil.Deg2Rad), ShaderUniformDataType.Float);
        RL.SetShaderValue(sky, skyLoc.Stars, m.GetFloat(Sky.Stars), ShaderUniformDataType.Float);

        var gpuSky = gpu.Get(skySphere);
        float r = far * 0.5f;
        var model = Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var part in gpuSky.SubMeshes[0]) RL.DrawMesh(part, skyMaterial, Matrix4x4.Transpose(model));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void SetLighting(RenderWorld world, RenderEnvironment env, Vector3 eye, Vector3 sunDir, EngineColor sunColor)
    {
        RL.SetShaderValue(surface, loc.SunDirection, sunDir, ShaderUniformDataType.Vec3);
        SetVec3(surface, loc.SunColor, sunColor);
        SetVec3(surface, loc.Ambient, env.EffectiveAmbientColor);
        RL.SetShaderValue(surface, loc.ViewPosition, eye, ShaderUniformDataType.Vec3);
        SetVec3(surface, loc.FogColor, env.EffectiveFogColor);
        RL.SetShaderValue(surface, loc.FogDensity, env.Fog ? MathF.Max(0f, env.FogDensity) : 0f, ShaderUniformDataType.Float);

        Span<Vector4> positions = stackalloc Vector4[ShaderSources.MaxPointLights];
        Span<Vector4> colors = stackalloc Vector4[ShaderSources.MaxPointLights];
        Span<Vector4> directions = stackalloc Vector4[ShaderSources.MaxPointLights];
        int n = 0;
        foreach (var (l, _) in NearestLamps(world.Lights, eye))
        {
            positions[n] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            colors[n] = (l.Color * l.Intensity).ToVector4();
            directions[n] = l.Type == LightType.Spot
                ? new Vector4(SafeNormalize(l.Direction, Vector3.UnitZ), MathF.Cos(l.SpotAngle * 0.5f * MathUtil.Deg2Rad))
                : new Vector4(0, 0, 0, -2f);
            n++;
        }
        RL.SetShaderValueV(surface, loc.PointPosition, positions, ShaderUniformDataType.Vec4, ShaderSources.MaxPointLights);
        RL.SetShaderValueV(surface, loc.PointColor, colors, ShaderUniformDataType.Vec4, ShaderSources.MaxPointLights);
        RL.SetShaderValueV(surface, loc.PointDirection, directions, ShaderUniformDataType.Vec4, ShaderSources.MaxPointLights);
        RL.SetShaderValue(surface, loc.PointCount, n, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// The lamps that light the frame: the nearest to the eye, at most the shader's count, nearest
    /// first and equal distances in registration order. Kept in one list, as this runs every frame.
    /// </summary>
    private List<(Light Light, float Distance)> NearestLamps(IReadOnlyList<Light> lights, Vector3 eye)
    {
        const int max = ShaderSources.MaxPointLights;
        nearest.Clear();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional || !(l.Intensity > 0f)) continue;
            float d = Vector3.DistanceSquared(l.Transform.Position, eye);
            if (nearest.Count == max && !(d < nearest[max - 1].Distance)) continue;
            int at = nearest.Count;
            while (at > 0 && nearest[at - 1].Distance > d) at--;
            if (nearest.Count == max) nearest.RemoveAt(max - 1);
            nearest.Insert(at, (l, d));
        }
        return nearest;
    }

    private readonly List<(Light Light, float Distance)> nearest = new(ShaderSources.MaxPointLights + 1);

    private void DrawOpaque(RenderWorld world, Vector3 eye)
    {
        transparent.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.VertexCount == 0 || r.DrawMaterials.Count == 0) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(m);
            if (!Visible(bounds)) continue;
            if (TransparentQueue(r.DrawMaterials) is { } queue) transparent.Add((r, queue, Vector3.DistanceSquared(bounds.Center, eye)));
            DrawRenderer(r, mesh, m, transparentPass: false);
        }
    }

    private void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        foreach (var (r, _, _) in transparent) DrawRenderer(r, r.Mesh!, r.Transform.LocalToWorldMatrix, transparentPass: true);
        RL.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>The lowest render queue of the renderer's transparent materials; null when it has none.</summary>
    private static int? TransparentQueue(IReadOnlyList<EngineMaterial> materials)
    {
        int? queue = null;
        for (int i = 0; i < materials.Count; i++)
        {
            if (materials[i].Transparent) queue = Math.Min(queue ?? int.MaxValue, materials[i].RenderQueue);
        }
        return queue;
    }

    private void DrawRenderer(MeshRenderer r, Stuntline.Engine.Rendering.Mesh mesh, Matrix4x4 model, bool transparentPass)
    {
        var g = gpu.Get(mesh);
        if (g.SubMeshes.Length == 0) return;
        var materials = r.DrawMaterials;
        var transposed = Matrix4x4.Transpose(model);
        for (int i = 0; i < materials.Count; i++)
        {
            var mat = materials[i];
            if (mat.Transparent != transparentPass) continue;
            var parts = g.SubMeshes[Math.Min(i, g.SubMeshes.Length - 1)];
            ApplyMaterial(mat);
            if (mat.DoubleSided) Rlgl.DisableBackfaceCulling();
            foreach (var part in parts) RL.DrawMesh(part, surfaceMaterial, transposed);
            if (mat.DoubleSided) Rlgl.EnableBackfaceCulling();
            DrawnMeshes++;
        }
    }

    private void ApplyMaterial(EngineMaterial m)
    {
        var maps = surfaceMaterial.Maps;
        maps[(int)MaterialMapIndex.Albedo].Texture = gpu.Get(m.MainTexture, gpu.White);
        maps[(int)MaterialMapIndex.Albedo].Color = GpuResources.Convert(m.Color);
        // Glow is the emission map (white when none) times the emission colour: black colour, no glow.
        var emission = m.EmissionColor;
        bool glows = emission.R + emission.G + emission.B > 0f;
        maps[(int)MaterialMapIndex.Emission].Texture = glows ? gpu.Get(m.EmissionMap, gpu.White) : gpu.Black;
        SetVec4(surface, loc.EmissionColor, emission);
        var offset = m.MainTextureOffset;
        var scale = m.MainTextureScale;
        RL.SetShaderValue(surface, loc.TexTransform, new Vector4(offset.X, offset.Y, scale.X, scale.Y), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(surface, loc.Lit, m.Shader == ShaderKind.Lit ? 1 : 0, ShaderUniformDataType.Int);
    }

    private void DrawParticles(RenderWorld world, Camera camera)
    {
        if (world.ParticleEffects.Count == 0) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var effects = world.ParticleEffects;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            var ps = fx.Particles;
            if (ps.Length == 0) continue;
            var tex = gpu.Get(fx.Texture, gpu.SoftDot);
            var toWorld = fx.ParticleToWorld;
            bool local = fx.SimulationSpace == ParticleSpace.Local;
            RL.BeginBlendMode(fx.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            const int chunk = 1000;
            for (int start = 0; start < ps.Length; start += chunk)
            {
                int end = Math.Min(ps.Length, start + chunk);
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.SetTexture(tex.Id);
                Rlgl.Begin(DrawMode.Quads);
                for (int i = start; i < end; i++)
                {
                    ref readonly var p = ref ps[i];
                    var c = GpuResources.Convert(fx.ColorOf(p));
                    float half = fx.SizeOf(p) * 0.5f;
                    float a = p.Rotation * MathUtil.Deg2Rad;
                    float cos = MathF.Cos(a), sin = MathF.Sin(a);
                    var r = (right * cos + up * sin) * half;
                    var u = (up * cos - right * sin) * half;
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    Quad(local ? Vector3.Transform(p.Position, toWorld) : p.Position, r, u);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            RL.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Quad(Vector3 c, Vector3 r, Vector3 u)
    {
        Rlgl.TexCoord2f(0, 0); Vertex(c - r + u);
        Rlgl.TexCoord2f(0, 1); Vertex(c - r - u);
        Rlgl.TexCoord2f(1, 1); Vertex(c + r - u);
        Rlgl.TexCoord2f(1, 0); Vertex(c + r + u);
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    /// <summary>An OpenGL perspective (depth −1…1) in the row-vector convention.</summary>
    public static Matrix4x4 GlPerspective(float fovY, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    private void ExtractFrustum(Matrix4x4 m)
    {
        // Planes of a row-vector view-projection: columns combined (Gribb–Hartmann).
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        frustum[0] = Plane.Normalize(new Plane(c4 + c1));
        frustum[1] = Plane.Normalize(new Plane(c4 - c1));
        frustum[2] = Plane.Normalize(new Plane(c4 + c2));
        frustum[3] = Plane.Normalize(new Plane(c4 - c2));
        frustum[4] = Plane.Normalize(new Plane(c4 + c3));
        frustum[5] = Plane.Normalize(new Plane(c4 - c3));
    }

    private bool Visible(Bounds b)
    {
        foreach (var p in frustum)
        {
            float reach = MathF.Abs(p.Normal.X) * b.Extents.X + MathF.Abs(p.Normal.Y) * b.Extents.Y + MathF.Abs(p.Normal.Z) * b.Extents.Z;
            if (Plane.DotCoordinate(p, b.Center) < -reach) return false;
        }
        return true;
    }

    private static Vector3 SunFromAngles(float altitude, float azimuth)
    {
        float alt = altitude * MathUtil.Deg2Rad, az = azimuth * MathUtil.Deg2Rad;
        return new Vector3(MathF.Cos(alt) * MathF.Sin(az), MathF.Sin(alt), MathF.Cos(alt) * MathF.Cos(az));
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    private static void SetVec3(Shader s, int location, EngineColor c) =>
        RL.SetShaderValue(s, location, new Vector3(c.R, c.G, c.B), ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, int location, EngineColor c) =>
        RL.SetShaderValue(s, location, c.ToVector4(), ShaderUniformDataType.Vec4);

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        RL.UnloadShader(surface);
        RL.UnloadShader(sky);
        RL.UnloadShader(blur);
        gpu.Dispose();
    }

    private readonly struct SurfaceLocations(Shader s)
    {
        public readonly int TexTransform = RL.GetShaderLocation(s, "texTransform");
        public readonly int EmissionColor = RL.GetShaderLocation(s, "emissionColor");
        public readonly int Lit = RL.GetShaderLocation(s, "lit");
        public readonly int SunDirection = RL.GetShaderLocation(s, "sunDirection");
        public readonly int SunColor = RL.GetShaderLocation(s, "sunColor");
        public readonly int Ambient = RL.GetShaderLocation(s, "ambientColor");
        public readonly int PointPosition = RL.GetShaderLocation(s, "pointPosition");
        public readonly int PointColor = RL.GetShaderLocation(s, "pointColor");
        public readonly int PointDirection = RL.GetShaderLocation(s, "pointDirection");
        public readonly int PointCount = RL.GetShaderLocation(s, "pointCount");
        public readonly int ViewPosition = RL.GetShaderLocation(s, "viewPosition");
        public readonly int FogColor = RL.GetShaderLocation(s, "fogColor");
        public readonly int FogDensity = RL.GetShaderLocation(s, "fogDensity");
    }

    private readonly struct SkyLocations(Shader s)
    {
        public readonly int Zenith = RL.GetShaderLocation(s, "zenithColor");
        public readonly int Horizon = RL.GetShaderLocation(s, "horizonColor");
        public readonly int Ground = RL.GetShaderLocation(s, "groundColor");
        public readonly int SunColor = RL.GetShaderLocation(s, "sunColor");
        public readonly int SunDirection = RL.GetShaderLocation(s, "sunDirection");
        public readonly int SunSize = RL.GetShaderLocation(s, "sunSize");
        public readonly int Stars = RL.GetShaderLocation(s, "stars");
    }
}
