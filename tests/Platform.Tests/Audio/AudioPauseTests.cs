/*
 * Sets the pause of an AudioService repeatedly and plays a sound in between, while a fake device
 * records which calls get through.
 */
using Ragdrag.Platform.Audio;

namespace Ragdrag.Platform.Tests.Audio;

/// <summary>Pausing the sound player holds the sounds on the device once per change, and new sounds still start (a menu's click).</summary>
public sealed class AudioPauseTests
{
    private sealed class Device : IAudioBackend
    {
        public readonly List<bool> Pauses = new();
        public int Plays;
        /// <summary>
        /// Accepts any file without reading it, so the one-byte A.wav below is enough.
        /// </summary>
        public int Load(string sound, string fullPath, out string? problem) { problem = null; return 0; }
        public void Play(int handle, float volume, float pitch) => Plays++;
        public void SetPaused(bool paused) => Pauses.Add(paused);
        public void Dispose() { }
    }

    [Fact]
    public void EachChangeOfThePauseReachesTheDeviceOnce()
    {
        var content = Path.Combine(Path.GetTempPath(), "ragdrag-audio-pause-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "Sounds"));
        File.WriteAllBytes(Path.Combine(content, "Sounds", "A.wav"), [0]);
        try
        {
            using var host = new HeadlessHost(new EngineOptions { LogToConsole = false, ContentRoot = content });
            var device = new Device();
            var audio = AudioService.Install(host.Engine, device);
            audio.Paused = true;
            audio.Paused = true;
            // Played while paused: it must report success and reach the device.
            Assert.True(audio.Play("Sounds/A"));
            audio.Paused = false;
            audio.Paused = false;
            // Four assignments hold two changes, false to true and back; the repeats are dropped.
            Assert.Equal([true, false], device.Pauses);
            Assert.Equal(1, device.Plays);
        }
        finally
        {
            // The host is disposed on leaving the try block, before its content folder is deleted.
            Directory.Delete(content, recursive: true);
        }
    }
}
