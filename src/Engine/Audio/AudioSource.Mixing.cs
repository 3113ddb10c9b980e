using System.Runtime.InteropServices;

namespace Waketrail.Engine.Audio;

public sealed partial class AudioSource
{
    private readonly List<OneShot> _oneShots = new(2);
    private float _lastLeft, _lastRight;
    private bool _rampValid;
    private double _seekFrom = -1;

    /// <summary>True while the source sits in the audio system's list of sounding sources.</summary>
    internal bool InMixList;

    private struct OneShot(AudioClip clip, float scale)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Scale = scale;
        public double Position;
    }

    /// <summary>Anything for the mixer to do: the main clip or a one-shot sounds.</summary>
    internal bool IsSounding => (IsPlaying && _clip is not null) || _oneShots.Count > 0;

    // A source that starts again must not glide in from the level it had when it last sounded.
    private void ResetRamp()
    {
        _rampValid = false;
        _seekFrom = -1;
    }

    // A source that has sounded cross-fades out of the old position in its next block; one that has not just starts there.
    private void Seek(double position)
    {
        if (IsPlaying && _rampValid && _seekFrom < 0) _seekFrom = _position;
        _position = position;
    }

    /// <summary>
    /// Adds this source's next <paramref name="frames"/> frames to the block (or only advances it when
    /// <paramref name="render"/> is false). Returns false once nothing of it sounds any more.
    /// </summary>
    internal bool MixInto(Span<float> mix, int frames, bool render, AudioListener? listener, float outputRate)
    {
        if (Destroyed || !IsOn)
        {
            Stop();
            return false;
        }
        ComputeGains(listener, out float left, out float right);
        float l0 = _rampValid ? _lastLeft : left, r0 = _rampValid ? _lastRight : right;
        _lastLeft = left;
        _lastRight = right;
        _rampValid = true;

        if (IsPlaying && _clip is not null)
        {
            double step = _clip.Frequency / (double)outputRate * _pitch;
            float ml0 = l0, mr0 = r0;
            if (_seekFrom >= 0)
            {
                double from = _seekFrom;
                _seekFrom = -1;
                VoiceMixer.Mix(_clip, ref from, step, Loop, mix, frames, l0, r0, 0f, 0f, render);
                ml0 = mr0 = 0f;
            }
            if (!VoiceMixer.Mix(_clip, ref _position, step, Loop, mix, frames, ml0, mr0, left, right, render))
            {
                _playing = false;
                _position = 0;
            }
        }

        if (_oneShots.Count > 0)
        {
            var shots = CollectionsMarshal.AsSpan(_oneShots);
            for (int i = 0; i < shots.Length; i++)
            {
                ref var shot = ref shots[i];
                double step = shot.Clip.Frequency / (double)outputRate * _pitch;
                float s = shot.Scale;
                if (!VoiceMixer.Mix(shot.Clip, ref shot.Position, step, false, mix, frames, l0 * s, r0 * s, left * s, right * s, render))
                    shot.Position = -1;
            }
            _oneShots.RemoveAll(static s => s.Position < 0);
        }
        return IsSounding;
    }

    /// <summary>Left and right gains of this block: volume, mute, mixer groups, then distance and pan.</summary>
    private void ComputeGains(AudioListener? listener, out float left, out float right)
    {
        float gain = Mute ? 0f : _volume;
        if (gain > 0f && OutputAudioMixerGroup is not null) gain *= OutputAudioMixerGroup.EffectiveGain;
        float pan = 0f;
        if (gain > 0f && _spatialBlend > 0f && listener is not null)
        {
            var offset = Transform.Position - listener.Transform.Position;
            float distance = offset.Length();
            gain *= 1f + (Attenuation(distance) - 1f) * _spatialBlend;
            if (distance > 1e-5f)
            {
                float side = System.Numerics.Vector3.Dot(offset, listener.Transform.Right) / distance;
                pan = Math.Clamp(side, -1f, 1f) * _spatialBlend;
            }
        }
        // Balance pan: the centre keeps both sides at full level, so a flat source is not quieter than 2D sound.
        left = pan > 0f ? gain * (1f - pan) : gain;
        right = pan < 0f ? gain * (1f + pan) : gain;
    }

    /// <summary>Level factor at a distance from the listener, by the rolloff mode.</summary>
    internal float Attenuation(float distance)
    {
        float min = Math.Max(_minDistance, 1e-4f);
        float max = Math.Max(_maxDistance, min);
        float d = Math.Clamp(distance, min, max);
        if (RolloffMode == AudioRolloffMode.Logarithmic) return min / d;
        return max > min ? 1f - (d - min) / (max - min) : 1f;
    }
}
