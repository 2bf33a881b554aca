public partial class MyRenderPassFeature
{
    /// <summary>The pass that copies the camera's colour target into the capture texture and publishes it.</summary>
    public class CameraImageCapturePass : RenderPass
    {
        public RenderTargetIdentifier source;
        public RenderTexture? screenTexture;

        /// <summary>
        /// AddRenderPasses calls this before it enqueues the one reused pass, so both fields hold
        /// the pair set last.
        /// </summary>
        public void Set(RenderTargetIdentifier source, RenderTexture screenTexture)
        {
            this.source = source;
            this.screenTexture = screenTexture;
        }

        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
            // The texture is null until Set has run; Execute makes the same check, so neither step
            // touches a missing target.
            if (screenTexture is null) return;
            ConfigureTarget(screenTexture);
            ConfigureClear(ClearFlag.All, new Color(0f, 0f, 0f, 0f));
        }

        public override void Execute(RenderContext context, in RenderingData renderingData)
        {
            if (screenTexture is null) return;
            var cmd = context.CommandBuffers.Get("CameraImageCapture");
            // The blit scales to the target's size: a 1920 by 1080 camera fills 240 by 135 pixels.
            cmd.Blit(source, screenTexture);
            cmd.SetGlobalTexture(ScreenTextureName, screenTexture);
            context.ExecuteCommandBuffer(cmd);
            // Released only after the context has taken the commands, since a released buffer may
            // be reused.
            context.CommandBuffers.Release(cmd);
        }
    }
}
