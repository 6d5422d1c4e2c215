/*
 * Creates sound buffers and playing voices on top of MonoGame's SoundEffect. Buffers travel as
 * plain objects and are cast back to SoundEffect here, so callers must hand in what CreateBuffer
 * returned. Start makes a new instance per call and wraps it in a Voice, whose commands run
 * through the same OpenAlAudio guard.
 */
using Microsoft.Xna.Framework.Audio;

namespace Loomfall.Desktop.Audio;

/// <summary>Voices over MonoGame's OpenAL sound effects; every call goes through the device guard.</summary>
public sealed class OpenAlVoices(OpenAlAudio al) : IVoiceBackend
{
    public bool IsSilent => al.IsSilent;

    public object? CreateBuffer(PcmClip clip) => al.Create(clip);

    public void ReleaseBuffer(object buffer) => al.Guard(((SoundEffect)buffer).Dispose);

    public IVoice? Start(object buffer, float volume, float pan, float pitch, bool loop)
    {
        SoundEffectInstance? instance = null;
        al.Guard(() =>
        {
            instance = ((SoundEffect)buffer).CreateInstance();
            // The settings go on before Play, so the sound is heard with them from its first
            // sample.
            instance.Volume = volume;
            instance.Pan = pan;
            instance.Pitch = pitch;
            instance.IsLooped = loop;
            instance.Play();
        });
        // Still null when the guarded action did not get as far as creating the instance.
        return instance == null ? null : new Voice(al, instance);
    }

    private sealed class Voice(OpenAlAudio al, SoundEffectInstance instance) : IVoice
    {
        /// <summary>
        /// Disposal is tested first, so a disposed voice counts as stopped without its state being
        /// read.
        /// </summary>
        public bool IsStopped => instance.IsDisposed || instance.State == SoundState.Stopped;

        public void Restart() => al.Guard(instance.Play);

        public void Pause() => al.Guard(() =>
        {
            if (instance.State == SoundState.Playing)
            {
                instance.Pause();
            }
        });

        public void Resume() => al.Guard(() =>
        {
            if (instance.State == SoundState.Paused)
            {
                instance.Resume();
            }
        });

        public void Stop() => al.Guard(instance.Stop);

        public void Dispose() => al.Guard(instance.Dispose);
    }
}
