/*
 * Turns a scene into draw calls, with Render as the entry point for each frame. It stores the
 * scene, pipeline and light in fields, and RenderCamera adds the current camera and target; Draw,
 * ApplyUniforms and the backend calls read them from there. Passes run by the pipeline call back
 * into Blit and Clear, which leave the current target and bind it again afterwards. GPU copies
 * come from the two caches, whose EndFrame must follow the last drawing of the frame.
 */
using System.Numerics;
using Raylib_cs;
using Ragdrag.Platform.Rendering;
using static Raylib_cs.Raylib;
using EngineMesh = Ragdrag.Platform.Rendering.Mesh;
using Material = Ragdrag.Platform.Rendering.Material;
using RenderTexture = Ragdrag.Platform.Rendering.RenderTexture;

namespace Ragdrag.Platform.Raylib;

/// <summary>
/// Draws a scene into the window: every live camera by ascending depth (clear, the passes before
/// drawing, opaque renderers, the passes after opaques, transparent renderers and lines, the passes
/// after drawing), then the scene's UI canvases, then <see cref="Overlays"/>. A camera whose frame has passes draws into an
/// off-screen copy of the screen so passes can read its image. Runs inside the window host's drawing
/// block, on the window's thread. Hot path: allocates nothing per frame once warmed up.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IRenderBackend, IDisposable
{
    /// <summary>First texture unit for global shader textures; units below are the material maps.</summary>
    private const int FirstGlobalTextureUnit = 12;

    private readonly List<Camera> cameras = new();
    /// <summary>
    /// Filled by a camera's opaque walk and consumed by its transparent one, so the two must run in
    /// that order. Distance is squared.
    /// </summary>
    private readonly List<(Renderer Renderer, EngineMesh Mesh, int SubMesh, float Distance)> transparent = new();
    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures = new();
    private readonly Material defaultLit = new(Material.LitShader, Color.White) { name = "Default-Lit" };
    /// <summary>
    /// Comparing b with a sorts downwards, so 9 comes before 4. Keeping the delegate in a field
    /// avoids creating one per sort.
    /// </summary>
    private readonly Comparison<(Renderer, EngineMesh, int, float Distance)> farFirst = static (a, b) => b.Distance.CompareTo(a.Distance);
    /// <summary>
    /// Shared by the cameras that need an off-screen image; each clears and refills it according to
    /// its own flags.
    /// </summary>
    private RenderTexture? cameraCopy;
    /// <summary>
    /// The surface being drawn into. Blit and Clear rely on it to restore the binding they
    /// interrupt.
    /// </summary>
    private RenderTargetIdentifier currentTarget;
    private Camera? currentCamera;
    private Scene.Scene? currentScene;
    private RenderPipeline? pipeline;
    private Vector3 lightDirection;
    private Color lightColor, ambientColor;

    private readonly UiRenderer ui;

    public RaylibRenderer()
    {
        Shaders = new ShaderLibrary();
        // The UI draws through the same texture cache and shaders, so Shaders must be set before
        // this line.
        ui = new UiRenderer(textures, Shaders);
    }

    /// <summary>Drawn after all cameras and the UI canvases, in list order (debug views).</summary>
    public List<IOverlayRenderer> Overlays { get; } = new();

    /// <summary>The GPU programs by material shader name; register custom ones here.</summary>
    public ShaderLibrary Shaders { get; }

    /// <summary>Render-texture surfaces alive on the GPU.</summary>
    public int RenderTargetCount => textures.TargetCount;

    public void Render(Scene.Scene scene)
    {
        int width = GetScreenWidth(), height = GetScreenHeight();
        currentScene = scene;
        pipeline = RenderPipeline.For(Engine.Current);
        ReadLight(scene.Rendering);
        scene.Rendering.GetCamerasByDepth(cameras);
        // Clearing is otherwise left to the cameras, so without one the window would keep old
        // pixels.
        if (cameras.Count == 0) ClearBackground(Raylib_cs.Color.Black);
        for (int i = 0; i < cameras.Count; i++) RenderCamera(scene.Rendering, cameras[i], width, height);
        ui.Draw(scene, height);
        // From here on a Blit no longer prepares UI blurs, since the canvases have been drawn.
        currentScene = null;
        for (int i = 0; i < Overlays.Count; i++) Overlays[i].Draw(scene, width, height);
        // Ages the caches after the overlays: meshes left undrawn too long and surfaces of
        // released render textures are freed here.
        meshes.EndFrame();
        textures.EndFrame();
    }

    private void RenderCamera(RenderWorld world, Camera camera, int screenWidth, int screenHeight)
    {
        currentCamera = camera;
        int width = camera.PixelWidth, height = camera.PixelHeight;
        pipeline!.BeginCamera(camera, width, height, this);
        // Read after BeginCamera, so the passes queued for this camera count. A camera with its
        // own target texture needs no copy, because passes can already read that texture.
        bool needsCopy = camera.targetTexture is null && pipeline.QueuedPasses.Count > 0;
        if (needsCopy && (cameraCopy is null || cameraCopy.Width != screenWidth || cameraCopy.Height != screenHeight))
        {
            // Release does not free the surface at once; the texture cache does so in EndFrame. A
            // released texture cannot be drawn to again, hence the new object on a size change.
            cameraCopy?.Release();
            cameraCopy = new RenderTexture(screenWidth, screenHeight, name: "Camera image");
        }
        // The camera's own texture wins, then the copy; otherwise the identifier carries no
        // texture and BindTarget leaves drawing on the window.
        currentTarget = camera.targetTexture is { } own ? own : needsCopy ? cameraCopy! : RenderTargetIdentifier.CameraTarget;

        BindTarget(currentTarget);
        ClearCamera(camera, width, height);
        pipeline.RunPasses(RenderPassEvent.BeforeRendering);
        Begin3D(camera);
        DrawRenderers(world, camera, opaque: true);
        // 3D mode is closed around the passes because a Blit draws in 2D and switches targets,
        // which resets the matrices. Begin3D sets them again.
        End3D();
        pipeline.RunPasses(RenderPassEvent.AfterRenderingOpaques);
        Begin3D(camera);
        DrawRenderers(world, camera, opaque: false);
        DrawLines(world, camera);
        End3D();
        pipeline.RunPasses(RenderPassEvent.AfterRendering);
        UnbindTarget(currentTarget);

        if (needsCopy)
        {
            var copy = textures.GetTarget(cameraCopy!).Texture;
            // Copied, not blended: translucent drawing leaves the copy's alpha below 1, and blending it
            // would let whatever the screen held before show through (under a shadow, say).
            Rlgl.DrawRenderBatchActive();
            // Raylib batches 2D drawing and applies the blend state when the batch is flushed. The
            // flush before this line sends earlier work still blended, and the one after the draw
            // sends the copy before blending returns.
            Rlgl.DisableColorBlend();
            // The surface stores its bottom row first, so the negative source height shows it
            // upright in the window.
            DrawTexturePro(copy, new Rectangle(0, 0, copy.Width, -copy.Height), new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        currentCamera = null;
    }

    private void ReadLight(RenderWorld world)
    {
        // Only the first light counts. Its intensity scales the direct colour but not the ambient
        // one.
        if (world.Lights.Count > 0)
        {
            var light = world.Lights[0];
            lightDirection = light.Direction;
            lightColor = light.color * light.intensity;
            ambientColor = light.ambientColor;
        }
        else
        {
            lightDirection = Light.DefaultDirection;
            lightColor = Light.DefaultColor * Light.DefaultIntensity;
            ambientColor = Light.DefaultAmbient;
        }
    }

    private static void ClearCamera(Camera camera, int width, int height)
    {
        // Any other flag clears nothing, so colour and depth stay as the target held them. The sky
        // case still needs ClearBackground, because the gradient does not reset depth.
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Sky:
                ClearBackground(camera.skyBottomColor.ToNative());
                DrawRectangleGradientV(0, 0, width, height, camera.skyTopColor.ToNative(), camera.skyBottomColor.ToNative());
                break;
            case CameraClearFlags.SolidColor:
                ClearBackground(camera.clearColor.ToNative());
                break;
        }
    }

    private static void Begin3D(Camera camera)
    {
        // The camera struct is only a carrier: the matrices below replace what it would set.
        BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // Numerics keeps the translation in the bottom row while the native library expects it in
        // the last column, hence the transposes here and in Draw. They must follow BeginMode3D,
        // which loads matrices of its own.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
    }

    private static void End3D() => EndMode3D();

    /// <summary>
    /// Called twice per camera. The opaque call culls, skins, draws the opaque sub-meshes and sets
    /// the others aside; the second call only sorts and draws that list.
    /// </summary>
    private void DrawRenderers(RenderWorld world, Camera camera, bool opaque)
    {
        var renderers = world.Renderers;
        int frame = Engine.Current.Time.FrameCount;
        if (opaque) transparent.Clear();
        else
        {
            // List.Sort is not stable, so sub-meshes at equal distance may draw in either order.
            transparent.Sort(farFirst);
            for (int i = 0; i < transparent.Count; i++)
            {
                var (r, m, s, _) = transparent[i];
                Draw(r, m, s, r is SkinnedMeshRenderer ? Matrix4x4.Identity : r.Transform.DrawnLocalToWorldMatrix);
            }
            return;
        }
        var cameraPosition = camera.Transform.Position;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // One bit per layer: a mask of 5 (binary 101) shows layers 0 and 2. Skipped renderers
            // are not skinned for this camera either.
            if ((camera.cullingMask & (1 << renderer.SceneObject.Layer)) == 0) continue;
            EngineMesh? mesh;
            Matrix4x4 model;
            if (renderer is SkinnedMeshRenderer skinned)
            {
                bool visible = skinned.IsVisibleTo(camera);
                // Skinning comes before the visibility exit so that updateWhenOffscreen works for
                // renderers this camera cannot see.
                if (visible || skinned.updateWhenOffscreen) skinned.SkinForFrame(frame);
                if (!visible) continue;
                mesh = skinned.SkinnedMesh;
                // The skinned vertices are drawn as they are, so they must already be in world
                // space. The transparent walk makes the same choice.
                model = Matrix4x4.Identity;
            }
            else
            {
                // A renderer that is not skinned must be a MeshRenderer; a further renderer type
                // would make this cast throw and needs its own branch.
                mesh = ((MeshRenderer)renderer).Mesh;
                model = renderer.Transform.DrawnLocalToWorldMatrix;
            }
            if (mesh is null) continue;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = renderer.GetMaterial(s) ?? defaultLit;
                // Decided per sub-mesh, so one mesh can be split between both walks. Squared
                // distances sort like real ones: 2 and 3 become 4 and 9.
                if (IsTransparent(material, renderer.color))
                    transparent.Add((renderer, mesh, s, Vector3.DistanceSquared(cameraPosition, model.Translation + mesh.Bounds.Center)));
                else Draw(renderer, mesh, s, model);
            }
        }
    }

    private static bool IsTransparent(Material material, Color tint)
        => material.shader == Material.TextShader || material.color.A * tint.A < 0.999f;

    private void Draw(Renderer renderer, EngineMesh mesh, int subMesh, Matrix4x4 model)
    {
        if (!meshes.TryGet(mesh, subMesh, out var native)) return;
        var material = renderer.GetMaterial(subMesh) ?? defaultLit;
        var shader = Shaders.Get(material.shader);
        // A reference, so the writes below change the shader's own material. Every draw with that
        // shader shares it, so colour and texture must both be set each time.
        ref var nativeMaterial = ref shader.Material;
        unsafe
        {
            nativeMaterial.Maps[0].Color = (material.color * renderer.color).ToNative();
            nativeMaterial.Maps[0].Texture = material.mainTexture is { } texture ? textures.Get(texture) : default;
            // Id 0 means no texture, or one without pixels. The library's white default texture
            // lets the tint show alone.
            if (nativeMaterial.Maps[0].Texture.Id == 0) nativeMaterial.Maps[0].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        if (!shader.IsDefault) ApplyUniforms(shader);
        // Mode 0 culls front faces for this mesh, and 1 restores the back-face culling the other
        // draws count on. DrawMesh draws at once, so the state need not outlast it.
        if (material.cullFront) Rlgl.SetCullFace(0);
        DrawMesh(native, nativeMaterial, Matrix4x4.Transpose(model));
        if (material.cullFront) Rlgl.SetCullFace(1);
    }

    private void ApplyUniforms(GpuShader shader)
    {
        var program = shader.Material.Shader;
        int at = shader.Location("lightDirection");
        // A negative location means the program does not have that uniform, so a custom shader may
        // leave out any of them.
        if (at >= 0) SetShaderValue(program, at, lightDirection, ShaderUniformDataType.Vec3);
        at = shader.Location("lightColor");
        if (at >= 0) SetShaderValue(program, at, new Vector3(lightColor.R, lightColor.G, lightColor.B), ShaderUniformDataType.Vec3);
        at = shader.Location("ambientColor");
        if (at >= 0) SetShaderValue(program, at, new Vector3(ambientColor.R, ambientColor.G, ambientColor.B), ShaderUniformDataType.Vec3);
        int unit = FirstGlobalTextureUnit;
        var globals = pipeline!.GlobalTextures;
        for (int i = 0; i < globals.Count; i++)
        {
            var (name, texture) = globals[i];
            int location = shader.Location(name);
            if (location < 0) continue;
            // Asking the cache for a released render texture would throw.
            if (texture is RenderTexture { IsReleased: true }) continue;
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.EnableTexture(textures.Get(texture).Id);
            // Later texture binds expect slot 0 to be active.
            Rlgl.ActiveTextureSlot(0);
            SetShaderValue(program, location, unit, ShaderUniformDataType.Sampler2D);
            // Advances only when a texture was bound: if the program uses the first and third
            // globals, they get units 12 and 13.
            unit++;
        }
    }

    private void DrawLines(RenderWorld world, Camera camera)
    {
        var lines = world.Lines;
        if (lines.Count == 0) return;
        var eye = camera.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        // Strips face the camera whichever way they run, so both windings must show.
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if ((camera.cullingMask & (1 << line.SceneObject.Layer)) == 0 || line.PositionCount < 2) continue;
            var color = line.color.ToNative();
            float half = line.width * 0.5f;
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int p = 0; p + 1 < line.PositionCount; p++)
            {
                var a = line.GetWorldPosition(p);
                var b = line.GetWorldPosition(p + 1);
                // Perpendicular to both the segment and the view to its midpoint. For a = (0,0,0),
                // b = (2,0,0) and eye = (1,0,5) it is (0,-10,0); with width 0.2 it becomes
                // (0,-0.1,0).
                var side = Vector3.Cross(b - a, eye - (a + b) * 0.5f);
                // Nearly zero when the points coincide or the eye lies on the line; normalising
                // that would give unusable coordinates.
                if (side.LengthSquared() < 1e-12f) continue;
                side = Vector3.Normalize(side) * half;
                // Two triangles sharing the diagonal from a - side to b + side make the quad.
                Vertex(a - side);
                Vertex(b - side);
                Vertex(b + side);
                Vertex(a - side);
                Vertex(b + side);
                Vertex(a + side);
            }
            Rlgl.End();
        }
        // Flushes the strips while culling is still off; otherwise they would be drawn with it on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private void BindTarget(RenderTargetIdentifier target)
    {
        if (target.Texture is { } texture) BeginTextureMode(textures.GetTarget(texture));
    }

    private static void UnbindTarget(RenderTargetIdentifier target)
    {
        if (target.Texture is not null) EndTextureMode();
    }

    /// <summary>Scaled copy between surfaces; the camera's own target is its off-screen copy.</summary>
    void IRenderBackend.Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination)
    {
        var from = Resolve(source);
        var to = Resolve(destination);
        // Nothing is copied when a side has no surface, as for a camera drawing straight to the
        // window, or when a surface would be read and written at once.
        if (from is null || to is null || from == to) return;
        // Texture mode does not nest, so the current target is left first and bound again at the
        // end.
        UnbindTarget(currentTarget);
        var src = textures.GetTarget(from).Texture;
        BeginTextureMode(textures.GetTarget(to));
        // Surfaces hold the bottom row first; a negative source height keeps that order in the copy.
        DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, to.Width, to.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        EndTextureMode();
        if (currentScene is not null) ui.PrepareBlurs(currentScene, to, textures.GetTarget(to).Texture);
        BindTarget(currentTarget);
    }

    void IRenderBackend.Clear(RenderTargetIdentifier target, ClearFlag flags, Color color)
    {
        var surface = Resolve(target);
        // A clear needs a resolved surface and at least one of the two flags.
        if (surface is null || (flags & (ClearFlag.Color | ClearFlag.Depth)) == 0) return;
        UnbindTarget(currentTarget);
        BeginTextureMode(textures.GetTarget(surface));
        ClearBackground(color.ToNative());
        EndTextureMode();
        BindTarget(currentTarget);
    }

    private RenderTexture? Resolve(RenderTargetIdentifier id)
        => id.IsCameraTarget ? (currentTarget.Texture ?? currentCamera?.targetTexture) : id.Texture;

    public void Dispose()
    {
        cameraCopy?.Release();
        // The UI holds the texture cache and shaders, so it goes before them. The window's
        // graphics context must still exist.
        ui.Dispose();
        meshes.Dispose();
        textures.Dispose();
        Shaders.Dispose();
    }
}
