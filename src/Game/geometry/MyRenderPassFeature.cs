/// <summary>
/// Copies every camera's image, at one eighth of its size in each direction, into a small texture
/// and publishes it to all shaders as "_ScreenTexture". Each camera keeps its capture texture while
/// its size stays; a texture whose camera changed size or went away is released.
/// </summary>
public partial class MyRenderPassFeature : RenderPipelineFeature
{
    /// <summary>The global shader texture that holds the capture.</summary>
    public const string ScreenTextureName = "_ScreenTexture";

    /// <summary>Each side of the capture is the camera's side divided by this (rounded down).</summary>
    public const int Downscale = 8;

    public CameraImageCapturePass? pass;
    public RenderTexture? screenTexture;

    private readonly Dictionary<Camera, RenderTexture> texturesByCamera = new();
    private readonly List<Camera> gone = new();

    public override void Create()
    {
    }

    public override void AddRenderPasses(CameraRenderer renderer, in RenderingData renderingData)
    {
        var size = renderingData.CameraTargetDescriptor;
        screenTexture = TextureFor(renderingData.Camera, CaptureSize(size.Width), CaptureSize(size.Height));
        pass ??= new CameraImageCapturePass();
        pass.Set(renderer.CameraColorTarget, screenTexture);
        renderer.EnqueuePass(pass);
    }

    /// <summary>
    /// One side of the capture: the camera's side / 8, rounded down, and at least 1 pixel, since a
    /// camera narrower than 8 pixels would otherwise ask for a texture of no pixels.
    /// </summary>
    public static int CaptureSize(int cameraPixels) => Math.Max(1, cameraPixels / Downscale);

    private RenderTexture TextureFor(Camera camera, int width, int height)
    {
        ReleaseTexturesOfGoneCameras();
        if (texturesByCamera.TryGetValue(camera, out var texture))
        {
            if (texture.Width == width && texture.Height == height) return texture;
            texture.Release();
        }
        texture = new RenderTexture(width, height, hasDepth: false, name: ScreenTextureName);
        texturesByCamera[camera] = texture;
        return texture;
    }

    private void ReleaseTexturesOfGoneCameras()
    {
        foreach (var (camera, texture) in texturesByCamera)
        {
            if (camera.IsActiveAndEnabled) continue;
            texture.Release();
            gone.Add(camera);
        }
        for (int i = 0; i < gone.Count; i++) texturesByCamera.Remove(gone[i]);
        gone.Clear();
    }
}
