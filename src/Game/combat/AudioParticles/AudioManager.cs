using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>One sound of the game as the designers set it up.</summary>
    [Serializable]
    public sealed class AudioContainer
    {
        public AudioType type;
        [JsonConverter(typeof(ClipByName))]
        public AudioClip? clip;
        public Vector2 pitchRange = Vector2.One;
        public float clipVolume = 1f;
        public bool loop;
        /// <summary>Sources of this sound made with the scene; below 0 the manager's <see cref="AudioManager.warmSources"/>.</summary>
        public int warmSources = -1;
    }

    /// <summary>Clips are named in the sound asset ("GunShot") and made by the synthesiser.</summary>
    internal sealed class ClipByName : JsonConverter<AudioClip>
    {
        public override AudioClip? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            string? name = reader.GetString();
            var clip = SynthClips.Find(name);
            if (clip is null) EngineLog.Error("No sound clip named \"" + name + "\"");
            return clip;
        }

        public override void Write(Utf8JsonWriter writer, AudioClip value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.Name);
    }

    /// <summary>A sound source waiting in the pool, or handed out.</summary>
    public sealed class AudioPool
    {
        public SoundSource? sound;
        public AudioType audioType;

        // The return after the clip, made once per source so a shot allocates nothing.
        internal Action? returnToPool;
    }

    /// <summary>
    /// The game's sounds, played from a pool of sources kept per type: a source is made only when
    /// every one of its type is busy, and goes back to the pool half a second after its clip ends.
    /// Any part plays a sound through the hub. A type without a sound (or without a clip) plays
    /// nothing and hands back no source.
    /// </summary>
    public class AudioManager : ScriptableBase
    {
        public const string POOL_PARENT_NAME = "AudioPool";
        public const float RETURN_DELAY = 0.5f;

        public AudioContainer[] sounds = [];

        /// <summary>Sources of each sound made with the scene, so a fight's first shots make no garbage.</summary>
        public int warmSources;
        [JsonIgnore]
        public List<AudioPool> audioPool = new();
        private Transform? poolParent;

        /// <summary>Sources made so far (each one stays in the pool for the scene's life).</summary>
        public int CreatedCount { get; private set; }

        public Transform? PoolParent => poolParent;

        public override void Initialize()
        {
            base.Initialize();
            audioPool = new List<AudioPool>();
            CreatedCount = 0;
            poolParent = new SceneObject(POOL_PARENT_NAME) { Hidden = true }.Transform;
            for (int i = 0; i < sounds.Length; i++)
            {
                int warm = sounds[i].warmSources >= 0 ? sounds[i].warmSources : warmSources;
                for (int n = 0; n < warm; n++)
                {
                    if (Create(sounds[i].type, false, poolParent) is not { } entry) break;
                    entry.returnToPool = ReturnOf(entry);
                }
            }
            ActionManager.GetAudioSource += GetAudio;
            ActionManager.PlayAudio += PlayAudioDelegate;
            ActionManager.GetRandomPitchValue = GetRandomPitchValue;
        }

        public AudioContainer? GetAudioData(AudioType type)
        {
            for (int i = 0; i < sounds.Length; i++)
            {
                if (sounds[i] is { } s && s.type == type) return s;
            }
            return null;
        }

        /// <summary>A pitch drawn between the sound's lowest and highest pitch; 1 for a type without a sound.</summary>
        public float GetRandomPitchValue(AudioType type)
        {
            var data = GetAudioData(type);
            return data is null ? 1f : GameRandom.Range(data.pitchRange.X, data.pitchRange.Y);
        }

        /// <summary>Plays the type's sound once under <paramref name="parent"/> and takes the source back after the clip.</summary>
        public void PlayAudio(AudioType type, bool playOnAwake, Transform? parent)
        {
            parent ??= poolParent;
            var data = GetAudioData(type);
            if (data?.clip is null) return;
            var entry = TakeFree(type, playOnAwake, parent);
            if (entry?.sound is not { } source || source.Owner.IsDestroyed) return;
            source.Owner.SetActive(true);
            if (!source.IsPlaying) source.Play();
            ReturnAfterClip(entry, data.clip);
        }

        /// <summary>A ready, not yet playing source for the type; null when the type has no sound.</summary>
        public SoundSource? GetAudio(AudioType type, bool playOnAwake, Transform? parent, bool returnPoolOnComplete = true)
        {
            parent ??= poolParent;
            var data = GetAudioData(type);
            if (data?.clip is null) return null;
            var entry = TakeFree(type, playOnAwake, parent);
            if (entry?.sound is not { } source || source.Owner.IsDestroyed) return null;
            source.Owner.SetActive(true);
            if (returnPoolOnComplete) ReturnAfterClip(entry, data.clip);
            return source;
        }

        /// <summary>Plays the type's sound at a random pitch; the playing source, or null.</summary>
        public SoundSource? PlayAudioDelegate(AudioType soundType, bool returnToPool = true, Transform? parent = null)
        {
            try
            {
                parent ??= poolParent;
                var source = GetAudio(soundType, false, parent, returnToPool);
                if (source is null) return null;
                source.Pitch = GetRandomPitchValue(soundType);
                source.Play();
                return source;
            }
            catch (Exception e)
            {
                Log.Message("ex : " + e.Message);
                return null;
            }
        }

        /// <summary>Puts a handed-out source back: inactive, under the pool's parent. A free one is left alone.</summary>
        public void ReturnToPool(AudioPool item)
        {
            if (item is null || audioPool.Contains(item)) return;
            audioPool.Add(item);
            if (item.sound is not { } source || source.Owner.IsDestroyed) return;
            source.Owner.SetActive(false);
            if (poolParent is not null && !poolParent.Owner.IsDestroyed) source.Transform.SetParent(poolParent, keepWorld: false);
        }

        private void ReturnAfterClip(AudioPool entry, AudioClip clip)
        {
            entry.returnToPool ??= ReturnOf(entry);
            DelayedCalls.Run(clip.Length + RETURN_DELAY, entry.returnToPool, entry.sound!.Owner);
        }

        // Apart from its caller, so the captured entry costs nothing on the calls that reuse the action.
        private Action ReturnOf(AudioPool entry) => () => ReturnToPool(entry);

        private AudioPool? TakeFree(AudioType type, bool playOnAwake, Transform? parent)
        {
            int index = -1;
            for (int i = 0; i < audioPool.Count; i++)
            {
                var free = audioPool[i];
                // A source destroyed with its parent is dropped from the pool on the way.
                if (free.sound is null || free.sound.Owner.IsDestroyed)
                {
                    audioPool.RemoveAt(i--);
                    continue;
                }
                if (free.audioType == type)
                {
                    index = i;
                    break;
                }
            }
            if (index < 0)
            {
                if (Create(type, playOnAwake, parent) is null) return null;
                index = audioPool.Count - 1;
            }
            var entry = audioPool[index];
            var source = entry.sound!;
            source.Transform.SetParent(parent, keepWorld: false);
            source.PlayOnCreate = playOnAwake;
            audioPool.RemoveAt(index);
            return entry;
        }

        private AudioPool? Create(AudioType type, bool playOnAwake, Transform? parent)
        {
            var data = GetAudioData(type);
            if (data?.clip is null) return null;
            var obj = new SceneObject(type.ToString(), parent);
            // Made asleep: it wakes when it is handed out.
            obj.SetActive(false);
            var source = obj.Add(new SoundSource
            {
                PlayOnCreate = playOnAwake,
                Clip = data.clip,
                Volume = data.clipVolume,
                Loop = data.loop,
            });
            obj.Add(new PoolableSound { source = source, currentSoundContainer = data });
            obj.Name = data.clip.Name;
            var entry = new AudioPool { sound = source, audioType = type };
            audioPool.Add(entry);
            CreatedCount++;
            return entry;
        }
    }
}
