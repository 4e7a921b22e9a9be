using Tessaroo.Platform;

namespace Tessaroo.Desktop.Audio;

/// <summary>
/// The audio backend while its device may still be opening beside the window: the first request waits for
/// it, so a screen can be built meanwhile and no early play is lost.
/// </summary>
internal sealed class AudioWhenReady(Task<RaylibAudio> opening) : IAudioBackend, IDisposable
{
    private RaylibAudio? ready;

    private RaylibAudio Ready => ready ??= opening.Result;

    public void PlayOneShot(string source, SoundClip clip, float volume) => Ready.PlayOneShot(source, clip, volume);

    public void Play(string source, SoundClip clip, bool loop, float volume) => Ready.Play(source, clip, loop, volume);

    public void Stop(string source) => Ready.Stop(source);

    public void Update() => Ready.Update();

    public void Dispose() => Ready.Dispose();
}
