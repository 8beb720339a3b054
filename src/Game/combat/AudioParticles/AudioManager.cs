using System.Numerics;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>One sound of the game as the designers set it up.</summary>
    [Serializable]
    public sealed class AudioContainer
    {
        public AudioType type;
        public AudioClip? clip;
        public Vector2 pitchRange = Vector2.One;
        public float clipVolume = 1f;
        public bool loop;
    }

    /// <summary>
    /// The game's sounds, reachable through the hub so any part can play one. A type without a
    /// sound (or without a clip) plays nothing and hands back no source.
    /// </summary>
    public class AudioManager : ScriptableBase
    {
        public const string POOL_PARENT_NAME = "AudioPool";

        public AudioContainer[] sounds = [];
        private Transform? poolParent;

        public override void Initialize()
        {
            base.Initialize();
            poolParent = new SceneObject(POOL_PARENT_NAME) { Hidden = true }.Transform;
            ActionManager.GetAudioSource += GetAudio;
            ActionManager.PlayAudio += PlayAudioDelegate;
            ActionManager.GetRandomPitchValue = GetRandomPitchValue;
        }

        public AudioContainer? GetAudioData(AudioType type)
        {
            for (int i = 0; i < sounds.Length; i++)
            {
                if (sounds[i].type == type) return sounds[i];
            }
            return null;
        }

        /// <summary>A pitch drawn between the sound's lowest and highest pitch; 1 for a type without a sound.</summary>
        public float GetRandomPitchValue(AudioType type)
        {
            var data = GetAudioData(type);
            return data is null ? 1f : GameRandom.Range(data.pitchRange.X, data.pitchRange.Y);
        }

        /// <summary>A ready, not yet playing source for the type; null when the type has no sound.</summary>
        public SoundSource? GetAudio(AudioType type, bool playOnAwake, Transform? parent, bool returnPoolOnComplete = true)
        {
            var data = GetAudioData(type);
            if (data?.clip is null) return null;
            var obj = new SceneObject(data.clip.Name, parent ?? poolParent);
            var source = obj.Add(new SoundSource
            {
                PlayOnCreate = playOnAwake,
                Clip = data.clip,
                Volume = data.clipVolume,
                Loop = data.loop,
            });
            if (returnPoolOnComplete && !data.loop) SceneObject.Destroy(obj, data.clip.Length + 0.5f);
            return source;
        }

        /// <summary>Plays the type's sound at a random pitch; the playing source, or null.</summary>
        public SoundSource? PlayAudioDelegate(AudioType soundType, bool returnToPool = true, Transform? parent = null)
        {
            var source = GetAudio(soundType, false, parent, returnToPool);
            if (source is null) return null;
            source.Pitch = GetRandomPitchValue(soundType);
            source.Play();
            return source;
        }
    }
}
