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
    private readonly SurfaceDrawList surfaceDraws = new();
    private readonly BoundState bound = new();
    private readonly SurfaceVariant?[] variants = new SurfaceVariant?[(int)SurfaceFeatures.All + 1];
    private readonly (Shader Shader, SkyLocations Loc)?[] skies = new (Shader, SkyLocations)?[4];
    private Shader blur;
    private Shader copy;
    private RlMaterial skyMaterial;
    private Stuntline.Engine.Rendering.Mesh skySphere = null!;
    private RenderTexture2D target;
    private bool loaded;
    private bool cheapShading;
    private FrameLighting frameLight;
    private int frameNumber;
    private int blurStrengthLoc;
    private Plane[] frustum = new Plane[6];
    private Matrix4x4 viewProjection;

    public int DrawnMeshes { get; private set; }

    /// <summary>Vertices sent to the GPU for the last frame's meshes (the sky and particles left out).</summary>
    public int DrawnVertices { get; private set; }

    public void Load()
    {
        gpu.Load();
        blur = RL.LoadShaderFromMemory(null, ShaderSources.BlurFragment);
        copy = RL.LoadShaderFromMemory(null, ShaderSources.CopyFragment);
        blurStrengthLoc = RL.GetShaderLocation(blur, "strength");
        skyMaterial = RL.LoadMaterialDefault();
        // Rings fine where the per-vertex gradient bends, off the horizon.
        skySphere = SkyDome.Build();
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
        var graphics = GraphicsSettings.Of(host);
        cheapShading = graphics.SoftwareRenderer == true;
        gpu.CheapFiltering = cheapShading;
        gpu.BeginFrame();
        frameNumber++;
        var world = host.Rendering();
        var camera = world.ActiveCamera;
        DrawnMeshes = 0;
        DrawnVertices = 0;
        if (camera == null)
        {
            RL.ClearBackground(new RlColor(20, 22, 28, 255));
            world.ClearDebugLines();
            return;
        }

        float blurStrength = world.BlurStrength;
        bool blurred = blurStrength > 0.001f;
        float scale = graphics.EffectiveRenderScale;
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
            if (blurred) RL.SetShaderValue(blur, blurStrengthLoc, blurStrength, ShaderUniformDataType.Float);
            // The picture covers the whole window and is opaque: no blending, and a shader that only
            // samples. On a software renderer the default one's colour multiply and the blend's read of
            // the window cost about as much as the rest of this copy.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            RL.BeginShaderMode(blurred ? blur : copy);
            RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
            RL.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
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
        viewProjection = view * projection;
        ExtractFrustum(viewProjection);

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
        // Opaque surfaces and the sky replace what is behind them: with blending on, a software
        // renderer would still read and mix every pixel they cover.
        Rlgl.DisableColorBlend();
        // Screen pixels one metre covers one metre from the eye, in the window the player sees.
        float pixelsPerMetre = height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad));
        DrawOpaque(world, eye, pixelsPerMetre);
        if (drawSky) DrawSky(env.Skybox!, camera, aspect, far, sun != null ? -sunDir : (Vector3?)null);
        Rlgl.EnableColorBlend();
        DrawTransparent(eye);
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

    private void DrawSky(EngineMaterial m, Camera camera, float aspect, float far, Vector3? towardsSun)
    {
        var eye = camera.Transform.Position;
        var sunDir = towardsSun ?? SunFromAngles(m.GetFloat(Sky.SunAltitude, 45f), m.GetFloat(Sky.SunAzimuth, 0f));
        float stars = m.GetFloat(Sky.Stars);
        bool sunInView = SunInView(camera.Transform.Forward, camera.FieldOfView, aspect, sunDir);
        var (shader, loc) = SkyVariant(stars > 0f, sunInView);
        SetVec3(shader, loc.Zenith, m.HasProperty(Sky.ZenithColor) ? m.GetColor(Sky.ZenithColor) : m.Color);
        SetVec3(shader, loc.Horizon, m.HasProperty(Sky.HorizonColor) ? m.GetColor(Sky.HorizonColor) : m.Color);
        SetVec3(shader, loc.Ground, m.HasProperty(Sky.GroundColor) ? m.GetColor(Sky.GroundColor) : m.Color * 0.5f);
        SetVec3(shader, loc.SunColor, m.HasProperty(Sky.SunColor) ? m.GetColor(Sky.SunColor) : EngineColor.White);
        RL.SetShaderValue(shader, loc.SunDirection, sunDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(shader, loc.SunSize, MathF.Cos(m.GetFloat(Sky.SunSize, 1.5f) * MathUtil.Deg2Rad), ShaderUniformDataType.Float);
        if (stars > 0f) RL.SetShaderValue(shader, loc.Stars, stars, ShaderUniformDataType.Float);

        var gpuSky = gpu.Get(skySphere);
        skyMaterial.Shader = shader;
        float r = far * 0.5f;
        var model = Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var part in gpuSky.SubMeshes[0]) RL.DrawMesh(part.Mesh, skyMaterial, Matrix4x4.Transpose(model));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The sky shader with or without stars and the sun's disc, compiled on first use.</summary>
    private (Shader Shader, SkyLocations Loc) SkyVariant(bool stars, bool sun)
    {
        int index = (stars ? 1 : 0) | (sun ? 2 : 0);
        if (skies[index] is { } known) return known;
        var shader = RL.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment(stars, sun));
        var made = (shader, new SkyLocations(shader));
        skies[index] = made;
        return made;
    }

    /// <summary>
    /// Whether the sun's disc or tight halo can show in a view looking along <paramref name="forward"/>:
    /// the sun nearer the view's centre than the corners' angle plus the halo's. Without it the sky is
    /// its per-vertex gradient alone, the cheapest a full screen of sky can be.
    /// </summary>
    internal static bool SunInView(Vector3 forward, float fieldOfViewDegrees, float aspect, Vector3 towardsSun)
    {
        float halfY = MathF.Tan(fieldOfViewDegrees * 0.5f * MathUtil.Deg2Rad);
        float corner = MathF.Atan(halfY * MathF.Sqrt(1f + aspect * aspect));
        float reach = corner + ShaderSources.SunHaloDegrees * MathUtil.Deg2Rad;
        float cos = Vector3.Dot(SafeNormalize(forward, Vector3.UnitZ), SafeNormalize(towardsSun, MathUtil.Up));
        return cos >= MathF.Cos(reach);
    }

    /// <summary>Keeps the frame's light for the surface variants, which each take it the first time they draw in the frame.</summary>
    private void SetLighting(RenderWorld world, RenderEnvironment env, Vector3 eye, Vector3 sunDir, EngineColor sunColor)
    {
        float density = env.Fog ? MathF.Max(0f, env.FogDensity) : 0f;
        frameLight = new FrameLighting
        {
            SunDirection = sunDir,
            SunColor = new Vector3(sunColor.R, sunColor.G, sunColor.B),
            Ambient = ToVector3(env.EffectiveAmbientColor),
            Eye = eye,
            FogColor = ToVector3(env.EffectiveFogColor),
            FogFalloff = density * density * 1.44269504f,
        };
        int n = 0;
        foreach (var (l, _) in NearestLamps(world.Lights, eye))
        {
            lampPositions[n] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            lampColors[n] = (l.Color * l.Intensity).ToVector4();
            lampDirections[n] = l.Type == LightType.Spot
                ? new Vector4(SafeNormalize(l.Direction, Vector3.UnitZ), MathF.Cos(l.SpotAngle * 0.5f * MathUtil.Deg2Rad))
                : new Vector4(0, 0, 0, -2f);
            n++;
        }
        lampCount = n;
    }

    private readonly Vector4[] lampPositions = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector4[] lampColors = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector4[] lampDirections = new Vector4[ShaderSources.MaxPointLights];
    private int lampCount;

    /// <summary>The surface variant with <paramref name="features"/>, compiled on first use, bound, with this frame's light set.</summary>
    private SurfaceVariant Variant(SurfaceFeatures features)
    {
        var v = variants[(int)features];
        if (v == null)
        {
            var shader = RL.LoadShaderFromMemory(ShaderSources.SurfaceVertex(features), ShaderSources.SurfaceFragment(features));
            v = variants[(int)features] = new SurfaceVariant(shader, new SurfaceLocations(shader));
            // The samplers' slots never change: set once, with the program bound.
            RL.SetShaderValue(shader, v.Loc.MainMap, BoundState.MainTextureSlot, ShaderUniformDataType.Int);
            if (features.HasFlag(SurfaceFeatures.Emission)) RL.SetShaderValue(shader, v.Loc.EmissionMap, BoundState.EmissionTextureSlot, ShaderUniformDataType.Int);
            bound.Forget();
        }
        bound.UseProgram(v.Shader.Id);
        if (v.Frame != frameNumber)
        {
            v.Frame = frameNumber;
            var loc = v.Loc;
            SetUniform(loc.ViewPosition, frameLight.Eye);
            if (features.HasFlag(SurfaceFeatures.Lit))
            {
                SetUniform(loc.SunDirection, frameLight.SunDirection);
                SetUniform(loc.SunColor, frameLight.SunColor);
                SetUniform(loc.Ambient, frameLight.Ambient);
            }
            if (features.HasFlag(SurfaceFeatures.Fog))
            {
                SetUniform(loc.FogColor, frameLight.FogColor);
                float falloff = frameLight.FogFalloff;
                Rlgl.SetUniform(loc.FogFalloff, &falloff, (int)ShaderUniformDataType.Float, 1);
            }
        }
        return v;
    }

    /// <summary>
    /// Parts wider than this, in metres, are backdrops (the ground under a whole valley, the haze
    /// under the clouds): lamps leave them out, since a lamp costs its loop on every pixel of the part
    /// it lights and a tail light's pool is a few metres across, and their fog stays per pixel, since
    /// their few vertices are hundreds of metres apart. Roads and scenery are cut into pieces far
    /// smaller than this.
    /// </summary>
    public const float BackdropSize = 500f;

    /// <summary>
    /// On a software renderer, parts wider than this, in metres, take the sun and ambient light per
    /// vertex and leave out the highlight: the road, the rails and the scenery, which cover most of
    /// the picture. The car and the props keep per-pixel light.
    /// </summary>
    public const float VertexLitPartSize = 12f;

    /// <summary>The frame's lamps whose reach touches <paramref name="bounds"/>, one bit each.</summary>
    private int LampsReaching(Bounds bounds)
    {
        int reaching = 0;
        var size = bounds.Size;
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > BackdropSize) return 0;
        for (int i = 0; i < lampCount; i++)
        {
            var p = lampPositions[i];
            var nearest = Vector3.Clamp(new Vector3(p.X, p.Y, p.Z), bounds.Min, bounds.Max);
            if (Vector3.DistanceSquared(nearest, new Vector3(p.X, p.Y, p.Z)) >= p.W * p.W) continue;
            reaching |= 1 << i;
        }
        return reaching;
    }

    private readonly Vector4[] drawLampPositions = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector4[] drawLampColors = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector4[] drawLampDirections = new Vector4[ShaderSources.MaxPointLights];

    /// <summary>Gives the bound variant the lamps in <paramref name="reaching"/>, unless its last draw this frame had the same.</summary>
    private void SetLamps(SurfaceVariant v, int reaching)
    {
        if (v.LampFrame == frameNumber && v.Lamps == reaching) return;
        v.LampFrame = frameNumber;
        v.Lamps = reaching;
        int n = 0;
        for (int i = 0; i < lampCount; i++)
        {
            if ((reaching & (1 << i)) == 0) continue;
            drawLampPositions[n] = lampPositions[i];
            drawLampColors[n] = lampColors[i];
            drawLampDirections[n] = lampDirections[i];
            n++;
        }
        fixed (Vector4* positions = drawLampPositions, colors = drawLampColors, directions = drawLampDirections)
        {
            Rlgl.SetUniform(v.Loc.PointPosition, positions, (int)ShaderUniformDataType.Vec4, ShaderSources.MaxPointLights);
            Rlgl.SetUniform(v.Loc.PointColor, colors, (int)ShaderUniformDataType.Vec4, ShaderSources.MaxPointLights);
            Rlgl.SetUniform(v.Loc.PointDirection, directions, (int)ShaderUniformDataType.Vec4, ShaderSources.MaxPointLights);
        }
        Rlgl.SetUniform(v.Loc.PointCount, &n, (int)ShaderUniformDataType.Int, 1);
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

    /// <summary>Parts whose whole extent covers less than this many window pixels are left out: they would light a pixel at most.</summary>
    public const float SmallestPartPixels = 1f;

    /// <summary>A coarse stand-in is drawn once its error covers less than this many window pixels.</summary>
    public const float CoarseErrorPixels = 0.5f;

    /// <summary>
    /// The mesh to draw for a part over <paramref name="bounds"/>: its coarse stand-in where the
    /// difference is under half a pixel, null where the whole part is under a pixel, else the mesh.
    /// Distances are to the nearest the part's bounding sphere comes, so the choice errs on detail.
    /// </summary>
    internal static Stuntline.Engine.Rendering.Mesh? DetailFor(Stuntline.Engine.Rendering.Mesh mesh, bool fullDetail, Bounds bounds, Vector3 eye, float pixelsPerMetre)
    {
        if (fullDetail) return mesh;
        float radius = bounds.Extents.Length();
        float distance = Vector3.Distance(bounds.Center, eye) - radius;
        if (!(distance > 0f)) return mesh;
        float pixels = pixelsPerMetre / distance;
        if (2f * radius * pixels < SmallestPartPixels) return null;
        // Stand-ins may have coarser ones of their own: the coarsest whose error still fits is drawn.
        var drawn = mesh;
        while (drawn.Coarse is { VertexCount: > 0 } coarse && drawn.CoarseError * pixels < CoarseErrorPixels) drawn = coarse;
        return drawn;
    }

    private void DrawOpaque(RenderWorld world, Vector3 eye, float pixelsPerMetre)
    {
        transparent.Clear();
        surfaceDraws.Clear();
        var renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.VertexCount == 0 || r.DrawMaterials.Count == 0) continue;
            var m = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(m);
            if (!Visible(bounds)) continue;
            var drawn = DetailFor(mesh, r.FullDetail, bounds, eye, pixelsPerMetre);
            if (drawn == null) continue;
            if (TransparentQueue(r.DrawMaterials) is { } queue) transparent.Add((r, queue, Vector3.DistanceSquared(bounds.Center, eye)));
            Gather(r, drawn, m, bounds, eye, transparentPass: false);
        }
        // Near to far by bands of distance, grouped by shader and texture within a band: the depth
        // test spares what nearer surfaces cover, and the driver validates fewer changes of state.
        surfaceDraws.SortForFewestChanges();
        DrawSurfaces();
    }

    private void DrawTransparent(Vector3 eye)
    {
        if (transparent.Count == 0) return;
        transparent.Sort(static (a, b) => a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Distance.CompareTo(a.Distance));
        surfaceDraws.Clear();
        foreach (var (r, _, _) in transparent)
        {
            var m = r.Transform.LocalToWorldMatrix;
            Gather(r, r.Mesh!, m, r.Mesh!.Bounds.Transformed(m), eye, transparentPass: true);
        }
        Rlgl.DisableDepthMask();
        RL.BeginBlendMode(BlendMode.Alpha);
        // In the order gathered: far to near, as blending needs.
        DrawSurfaces();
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

    /// <summary>Adds the draws of the renderer's visible parts in this pass, in material order.</summary>
    private void Gather(MeshRenderer r, Stuntline.Engine.Rendering.Mesh mesh, Matrix4x4 model, Bounds bounds, Vector3 eye, bool transparentPass)
    {
        var g = gpu.Get(mesh);
        if (g.SubMeshes.Length == 0) return;
        var materials = r.DrawMaterials;
        bool whole = g.SubMeshes.Length == 1 && g.SubMeshes[0].Length == 1;
        for (int i = 0; i < materials.Count; i++)
        {
            var mat = materials[i];
            if (mat.Transparent != transparentPass) continue;
            var parts = g.SubMeshes[Math.Min(i, g.SubMeshes.Length - 1)];
            for (int p = 0; p < parts.Length; p++)
            {
                // A mesh in several parts is culled and lit part by part: a track's road is one mesh.
                var partBounds = whole ? bounds : parts[p].Bounds.Transformed(model);
                if (!whole && !Visible(partBounds)) continue;
                var (features, lamps) = Prepare(mat, partBounds);
                var part = parts[p].Mesh;
                surfaceDraws.Add(new SurfaceDraw
                {
                    VertexArray = part.VaoId,
                    ElementCount = part.TriangleCount * 3,
                    Indexed = part.Indices != null,
                    VertexCount = part.VertexCount,
                    Model = model,
                    Material = mat,
                    Features = features,
                    Lamps = lamps,
                    Texture = features.HasFlag(SurfaceFeatures.Untextured) ? 0u : gpu.Get(mat.MainTexture, gpu.White).Id,
                    Distance = Vector3.DistanceSquared(partBounds.Center, eye),
                });
            }
        }
    }

    private void DrawSurfaces()
    {
        bound.Begin();
        for (int i = 0; i < surfaceDraws.Count; i++)
        {
            ref readonly var d = ref surfaceDraws[i];
            var variant = Variant(d.Features);
            if (d.Lamps != 0) SetLamps(variant, d.Lamps);
            ApplyMaterial(d, variant);
            bound.CullBackFaces(!d.Material.DoubleSided);
            bound.DrawTriangles(d.VertexArray, d.ElementCount, d.Indexed, d.VertexCount);
            DrawnMeshes++;
            DrawnVertices += d.VertexCount;
        }
        bound.End();
        surfaceDraws.Clear();
    }

    /// <summary>The surface variant for <paramref name="mat"/> drawn over <paramref name="bounds"/>, and the frame's lamps (one bit each) that reach it.</summary>
    private (SurfaceFeatures Features, int Lamps) Prepare(EngineMaterial mat, Bounds bounds)
    {
        var size = bounds.Size;
        float widest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        var features = frameLight.FogFalloff > 0f ? SurfaceFeatures.Fog : SurfaceFeatures.None;
        // A software renderer runs the fragment shader for every pixel: what varies slowly across a
        // part (fog everywhere but on backdrops, sun and ambient on wide parts) is worked out per vertex.
        if (cheapShading && features != SurfaceFeatures.None && widest <= BackdropSize) features |= SurfaceFeatures.VertexFog;
        int lamps = 0;
        if (mat.Shader == ShaderKind.Lit)
        {
            features |= SurfaceFeatures.Lit;
            if (cheapShading && widest > VertexLitPartSize) features |= SurfaceFeatures.VertexLight;
            lamps = LampsReaching(bounds);
            if (lamps != 0) features |= SurfaceFeatures.PointLights;
        }
        // Most scenery is coloured per vertex with no texture: a texture read per pixel of white would buy nothing.
        if (mat.MainTexture == null) features |= SurfaceFeatures.Untextured;
        var emission = mat.EmissionColor;
        // Glow is the emission map (white when none) times the emission colour: black colour, no glow.
        if (emission.R + emission.G + emission.B > 0f) features |= SurfaceFeatures.Emission;
        return (features, lamps);
    }

    /// <summary>Binds the draw's textures and sets what differs from the variant's last draw: the material, the matrices.</summary>
    private void ApplyMaterial(in SurfaceDraw d, SurfaceVariant variant)
    {
        var m = d.Material;
        var loc = variant.Loc;
        if (d.Texture != 0) bound.BindTexture(BoundState.MainTextureSlot, d.Texture);
        if (d.Features.HasFlag(SurfaceFeatures.Emission))
        {
            bound.BindTexture(BoundState.EmissionTextureSlot, gpu.Get(m.EmissionMap, gpu.White).Id);
            SetIfChanged(loc.EmissionColor, m.EmissionColor.ToVector4(), ref variant.EmissionColor);
        }
        var c = GpuResources.Convert(m.Color);
        // As the stock draw passes it: the colour's bytes over 255.
        SetIfChanged(loc.Diffuse, new Vector4(c.R, c.G, c.B, c.A) / 255f, ref variant.Diffuse);
        var offset = m.MainTextureOffset;
        var scale = m.MainTextureScale;
        SetIfChanged(loc.TexTransform, new Vector4(offset.X, offset.Y, scale.X, scale.Y), ref variant.TexTransform);
        if (variant.ModelFrame == frameNumber && variant.Model == d.Model) return;
        // Parts of one mesh share their model: only the first of them sets it.
        variant.ModelFrame = frameNumber;
        variant.Model = d.Model;
        // GL takes column vectors: the transposes of the engine's row-vector matrices, and for the
        // normals the inverse transpose of that, which is the plain inverse.
        Rlgl.SetUniformMatrix(loc.Mvp, Matrix4x4.Transpose(d.Model * viewProjection));
        if (loc.Model >= 0) Rlgl.SetUniformMatrix(loc.Model, Matrix4x4.Transpose(d.Model));
        if (loc.Normal >= 0) Rlgl.SetUniformMatrix(loc.Normal, Matrix4x4.Invert(d.Model, out var inverse) ? inverse : Matrix4x4.Identity);
    }

    private static void SetIfChanged(int location, Vector4 value, ref Vector4 last)
    {
        // A fresh variant holds NaNs, which equal nothing.
        if (location < 0 || value == last) return;
        last = value;
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    private static void SetUniform(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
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

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        if (target.Id != 0) RL.UnloadRenderTexture(target);
        foreach (var v in variants)
        {
            if (v != null) RL.UnloadShader(v.Shader);
        }
        Array.Clear(variants);
        foreach (var s in skies)
        {
            if (s is { } variant) RL.UnloadShader(variant.Shader);
        }
        Array.Clear(skies);
        RL.UnloadShader(blur);
        RL.UnloadShader(copy);
        gpu.Dispose();
    }

    private static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);

    /// <summary>A compiled surface shader and the uniforms it was last given, so a draw sets only what changed.</summary>
    private sealed class SurfaceVariant(Shader shader, SurfaceLocations loc)
    {
        public Shader Shader { get; } = shader;
        public SurfaceLocations Loc { get; } = loc;

        /// <summary>The frame whose light this variant last took.</summary>
        public int Frame { get; set; } = -1;

        public Vector4 Diffuse = new(float.NaN);
        public Vector4 TexTransform = new(float.NaN);
        public Vector4 EmissionColor = new(float.NaN);
        public Matrix4x4 Model;
        public int ModelFrame = -1;
        public int Lamps;
        public int LampFrame = -1;
    }

    private struct FrameLighting
    {
        public Vector3 SunDirection, SunColor, Ambient, Eye, FogColor;
        public float FogFalloff;
    }

    private readonly struct SurfaceLocations(Shader s)
    {
        public readonly int Mvp = s.Locs[(int)ShaderLocationIndex.MatrixMvp];
        public readonly int Model = s.Locs[(int)ShaderLocationIndex.MatrixModel];
        public readonly int Normal = s.Locs[(int)ShaderLocationIndex.MatrixNormal];
        public readonly int Diffuse = s.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        public readonly int MainMap = s.Locs[(int)ShaderLocationIndex.MapAlbedo];
        public readonly int EmissionMap = RL.GetShaderLocation(s, "emissionMap");
        public readonly int TexTransform = RL.GetShaderLocation(s, "texTransform");
        public readonly int EmissionColor = RL.GetShaderLocation(s, "emissionColor");
        public readonly int SunDirection = RL.GetShaderLocation(s, "sunDirection");
        public readonly int SunColor = RL.GetShaderLocation(s, "sunColor");
        public readonly int Ambient = RL.GetShaderLocation(s, "ambientColor");
        public readonly int PointPosition = RL.GetShaderLocation(s, "pointPosition");
        public readonly int PointColor = RL.GetShaderLocation(s, "pointColor");
        public readonly int PointDirection = RL.GetShaderLocation(s, "pointDirection");
        public readonly int PointCount = RL.GetShaderLocation(s, "pointCount");
        public readonly int ViewPosition = RL.GetShaderLocation(s, "viewPosition");
        public readonly int FogColor = RL.GetShaderLocation(s, "fogColor");
        public readonly int FogFalloff = RL.GetShaderLocation(s, "fogFalloff");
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
