using System.Collections;
using Fallow.Engine;
using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The named-sound service of the scene: one-shot sounds by name or clip, played at the player on pooled
/// sources. Starts of plays are kept at least `soundPlayDelay` apart in real time; closer ones wait in a queue
/// that lets one through per frame. A waiting play holds only its clip: it takes a source when it starts, so a
/// long queue costs no sources.
public class AudioManager : Singleton<AudioManager>
{
    /// The names of the fixed sounds; each text is the name of its clip field (the damage sound's is "damage").
    /// The item-use sounds have none: they are asked for by the used item's class name.
    public static class SoundName
    {
        public const string jump = "jump";
        public const string pant = "pant";
        public const string flashLightSwitch = "flashLightSwitch";
        public const string zoom = "zoom";
        public const string physicalDamage = "damage";
        public const string onWearHelmet = "onWearHelmet";
        public const string onRemoveHelmet = "onRemoveHelmet";
        public const string onWearBodyArmor = "onWearBodyArmor";
        public const string onRemoveBodyArmor = "onRemoveBodyArmor";
        public const string onWearBoots = "onWearBoots";
        public const string onRemoveBoots = "onRemoveBoots";
        public const string openInventory = "openInventory";
        public const string closeInventory = "closeInventory";
        public const string wearItem = "wearItem";
        public const string removeItem = "removeItem";
        public const string pickUpItem = "pickUpItem";
        public const string dropItem = "dropItem";
        public const string unloadWeapon = "unloadWeapon";
        public const string moveForSell = "moveForSell";
        public const string moveForBuy = "moveForBuy";
        public const string removeFromSell = "removeFromSell";
        public const string removeFromBuy = "removeFromBuy";
        public const string onShowItemProperties = "onShowItemProperties";
        public const string onTakeAllClick = "onTakeAllClick";
        public const string onBuyClick = "onBuyClick";
        public const string onSellClick = "onSellClick";
        public const string moveItem = "moveItem";
        public const string howManyPopUp_onOkClick = "howManyPopUp_onOkClick";
        public const string actionPopUp_onCloseClick = "actionPopUp_onCloseClick";
    }

    /// One playlist entry.
    public struct AudioPair
    {
        public string Key;
        public SoundClip? Clip;

        public AudioPair(string key, SoundClip? clip)
        {
            Key = key;
            Clip = clip;
        }
    }

    /// A sound table that designers fill; its keys are fixed.
    public abstract class SoundHolder
    {
        /// The table's entries in a fixed order, as a new array.
        public abstract AudioPair[] Sound { get; }
    }

    /// The player's sounds.
    public sealed class PlayerSoundHolder : SoundHolder
    {
        public SoundClip? jump;
        public SoundClip? pant;
        public SoundClip? flashLightSwitch;
        public SoundClip? zoom;
        public SoundClip? physicalDamage;

        public override AudioPair[] Sound => new[]
        {
            new AudioPair(SoundName.jump, jump), new AudioPair(SoundName.pant, pant),
            new AudioPair(SoundName.flashLightSwitch, flashLightSwitch), new AudioPair(SoundName.zoom, zoom),
            new AudioPair(SoundName.physicalDamage, physicalDamage),
        };
    }

    /// The item sounds: one per consumable kind, under the kind's class name, and the armour's wear and
    /// remove sounds.
    public sealed class ItemSoundHolder : SoundHolder
    {
        public SoundClip? useAntiradin;
        public SoundClip? useBattery;
        public SoundClip? useDrug;
        public SoundClip? useEnergy;
        public SoundClip? useFood;
        public SoundClip? useAqua;
        public SoundClip? onWearHelmet;
        public SoundClip? onRemoveHelmet;
        public SoundClip? onWearBodyArmor;
        public SoundClip? onRemoveBodyArmor;
        public SoundClip? onWearBoots;
        public SoundClip? onRemoveBoots;

        public override AudioPair[] Sound => new[]
        {
            new AudioPair(nameof(AntiradinItem), useAntiradin), new AudioPair(nameof(BatteryItem), useBattery),
            new AudioPair(nameof(DrugItem), useDrug), new AudioPair(nameof(EnergyItem), useEnergy),
            new AudioPair(nameof(FoodItem), useFood), new AudioPair(nameof(AquaItem), useAqua),
            new AudioPair(SoundName.onWearHelmet, onWearHelmet), new AudioPair(SoundName.onRemoveHelmet, onRemoveHelmet),
            new AudioPair(SoundName.onWearBodyArmor, onWearBodyArmor), new AudioPair(SoundName.onRemoveBodyArmor, onRemoveBodyArmor),
            new AudioPair(SoundName.onWearBoots, onWearBoots), new AudioPair(SoundName.onRemoveBoots, onRemoveBoots),
        };
    }

    /// The inventory's and the trade screens' sounds.
    public sealed class InventorySoundHolder : SoundHolder
    {
        public SoundClip? openInventory;
        public SoundClip? closeInventory;
        public SoundClip? wearItem;
        public SoundClip? removeItem;
        public SoundClip? pickUpItem;
        public SoundClip? dropItem;
        public SoundClip? unloadWeapon;
        public SoundClip? moveForSell;
        public SoundClip? moveForBuy;
        public SoundClip? removeFromSell;
        public SoundClip? removeFromBuy;
        public SoundClip? onShowItemProperties;
        public SoundClip? onTakeAllClick;
        public SoundClip? onBuyClick;
        public SoundClip? onSellClick;
        public SoundClip? moveItem;

        public override AudioPair[] Sound => new[]
        {
            new AudioPair(SoundName.openInventory, openInventory), new AudioPair(SoundName.closeInventory, closeInventory),
            new AudioPair(SoundName.wearItem, wearItem), new AudioPair(SoundName.pickUpItem, pickUpItem),
            new AudioPair(SoundName.dropItem, dropItem), new AudioPair(SoundName.removeItem, removeItem),
            new AudioPair(SoundName.unloadWeapon, unloadWeapon), new AudioPair(SoundName.moveForSell, moveForSell),
            new AudioPair(SoundName.moveForBuy, moveForBuy), new AudioPair(SoundName.removeFromSell, removeFromSell),
            new AudioPair(SoundName.removeFromBuy, removeFromBuy), new AudioPair(SoundName.onShowItemProperties, onShowItemProperties),
            new AudioPair(SoundName.onTakeAllClick, onTakeAllClick), new AudioPair(SoundName.onBuyClick, onBuyClick),
            new AudioPair(SoundName.onSellClick, onSellClick), new AudioPair(SoundName.moveItem, moveItem),
        };
    }

    /// The pop-up windows' sounds.
    public sealed class PopUpSoundHolder : SoundHolder
    {
        public SoundClip? actionPopUp_onCloseClick;
        public SoundClip? howManyPopUp_onOkClick;

        public override AudioPair[] Sound => new[]
        {
            new AudioPair(SoundName.howManyPopUp_onOkClick, howManyPopUp_onOkClick),
            new AudioPair(SoundName.actionPopUp_onCloseClick, actionPopUp_onCloseClick),
        };
    }

    /// One pooled effect source, lent for one play at a time. At the player's death a playing source mutes
    /// itself; its next play unmutes it.
    sealed class AudioPlayer
    {
        public readonly SoundSource AudioSource;
        readonly HashSet<string> activeClip;
        public readonly Action<Player> DeathMute;
        public PlayThenReturn? Steps;

        public AudioPlayer(SoundSource source, HashSet<string> clipSet)
        {
            AudioSource = source;
            activeClip = clipSet;
            DeathMute = MuteAtDeath;
        }

        void MuteAtDeath(Player _)
        {
            if (AudioSource == null || !AudioSource.IsPlaying) return;
            AudioSource.Mute = true;
            // Its clip no longer counts as playing by name; by clip it does until its length has passed.
            if (AudioSource.Clip is not null) activeClip.Remove(AudioSource.Clip.Name);
        }

        /// Mutes the source while it plays.
        public void Mute()
        {
            if (AudioSource != null && AudioSource.IsPlaying) AudioSource.Mute = true;
        }
    }

    /// Template copied for every pooled effect source (its volume, mixer group and spatial settings are the
    /// designer's).
    public SoundSource? sfxSettings;
    /// The one music source; it follows the player across scenes.
    public SoundSource? musicSettings;
    /// Effect sources made in advance, one per frame.
    public int soundPoolSize = 10;
    /// Seconds of real time between the starts of two plays.
    public float soundPlayDelay = 0.2f;
    public PlayerSoundHolder playerSoundHolder = new();
    public ItemSoundHolder itemSoundHolder = new();
    public InventorySoundHolder inventorySoundHolder = new();
    public PopUpSoundHolder popUpSoundHolder = new();

    readonly Dictionary<string, SoundClip> playList = new(StringComparer.Ordinal);
    readonly Stack<AudioPlayer> sfxAudioPlayerPool = new();
    readonly Queue<AudioPlayer> soundBuffer = new();
    float lastPlayTime = -1;
    readonly HashSet<string> clipSet = new(StringComparer.Ordinal);
    readonly HashSet<SoundClip> playingClips = new();
    static bool muteOn;

    // A new engine starts unmuted, whatever a load that never finished left behind.
    [Engine.Hosting.RunAtEngineStart]
    static void Unmute() => muteOn = false;

    /// Whether all sound is muted.
    public static bool MuteOn
    {
        get => muteOn;
        set
        {
            if (muteOn == value) return;
            SoundListener.Volume = value ? 0f : 1f;
            muteOn = value;
            onMuteStateChanged?.Invoke(value);
        }
    }

    /// Raised when the mute flag changes.
    public static event Action<bool>? onMuteStateChanged;

    Action<bool>? m_Splash;

    /// The play list's names, in the order they were entered.
    public IReadOnlyCollection<string> SoundNames => playList.Keys;

    protected override void OnWake()
    {
        base.OnWake();
        foreach (var pair in playerSoundHolder.Sound.Concat(itemSoundHolder.Sound).Concat(inventorySoundHolder.Sound).Concat(popUpSoundHolder.Sound))
        {
            if (pair.Clip is null) { Log.Error("Set clip: " + pair.Key); continue; }
            playList[pair.Key] = pair.Clip;
        }
    }

    protected override void OnEnabled() => SceneLoadManager.OnChangeSplashScreenState += m_Splash ??= MuteSound;

    protected override void OnDisabled()
    {
        if (m_Splash is not null) SceneLoadManager.OnChangeSplashScreenState -= m_Splash;
    }

    protected override void OnStart() => StartRoutine(FillPool());

    IEnumerator FillPool()
    {
        // Music follows the player across scenes.
        var player = Player.Instance;
        if (musicSettings != null && player != null) musicSettings!.Transform.SetParent(player!.Transform, true);
        if (sfxSettings == null) yield break;
        for (int i = 0; i < soundPoolSize; i++)
        {
            sfxAudioPlayerPool.Push(MakePlayer());
            yield return null;
        }
    }

    /// Plays the sound stored under the name at the player; nothing for an empty name or while muted.
    public void PlaySound(string? soundName)
    {
        if (string.IsNullOrEmpty(soundName) || MuteOn) return;
        if (!playList.TryGetValue(soundName!, out var clip)) { Log.Error("Can't find clip with name: " + soundName); return; }
        PlayAtPlayer(clip);
    }

    /// Plays the sound stored under the name at the emitter; nothing while muted, without an emitter or a name.
    public void PlaySound(Transform? emitter, string? soundName) => PlaySound(emitter, soundName, out _);

    /// As PlaySound(emitter, name), handing back the lent source, also when the play waits in the queue; none
    /// when nothing was lent (muted, no emitter, no name or an unknown one).
    public void PlaySound(Transform? emitter, string? soundName, out SoundSource? source)
    {
        source = null;
        if (MuteOn || emitter == null || string.IsNullOrEmpty(soundName)) return;
        if (!playList.TryGetValue(soundName!, out var clip)) { Log.Error("Can't find clip with name: " + soundName); return; }
        source = PlayAt(emitter!, clip);
    }

    /// Plays the clip at the player; nothing while muted.
    public void PlaySound(SoundClip? clip)
    {
        if (MuteOn) return;
        if (clip is null) { Log.Warning("Null clip"); return; }
        PlayAtPlayer(clip);
    }

    /// Plays the clip at the emitter; nothing while muted, without an emitter or a clip.
    public void PlaySound(Transform? emitter, SoundClip? clip)
    {
        if (MuteOn || emitter == null || clip is null) return;
        PlayAt(emitter!, clip);
    }

    /// The asset name of the clip stored under the sound name (what isPlaying compares); the empty text, with
    /// an error line, for a name the play list lacks.
    public string GetClipName(string? soundName)
    {
        if (soundName is not null && playList.TryGetValue(soundName, out var clip)) return clip.Name;
        Log.Error("No sound in playlist " + soundName);
        return "";
    }

    /// The clip stored under the sound name, or none.
    public SoundClip? GetClip(string? soundName)
        => soundName is not null && playList.TryGetValue(soundName, out var clip) ? clip : null;

    /// The length in seconds of the clip stored under the sound name; 0 for none.
    public float GetClipLength(string? soundName)
    {
        var clip = GetClip(soundName);
        return clip is null ? 0f : clip.Length;
    }

    /// Whether a clip whose asset name is the text plays through a pooled source (asset names, not sound names).
    public bool isPlaying(string clipName) => clipSet.Contains(clipName ?? "");

    /// Whether the clip plays through a pooled source.
    public bool isPlaying(SoundClip? clip) => clip is not null && playingClips.Contains(clip);

    /// Whether a play may start now: none yet, or more than the play delay of real time since the last start.
    public bool CanPlayNow => lastPlayTime < 0 || (float)GameTime.RealNow - lastPlayTime > soundPlayDelay;

    void PlayAtPlayer(SoundClip clip)
    {
        var player = Player.Instance;
        if (player == null) return;
        PlayAt(player!.Transform, clip);
    }

    // Lends a source at the emitter with the clip, then starts it, or queues it while the play delay runs;
    // the source lent either way.
    SoundSource PlayAt(Transform emitter, SoundClip clip)
    {
        var lent = LendAt(emitter, clip);
        if (CanPlayNow) Play(lent);
        else soundBuffer.Enqueue(lent);
        return lent.AudioSource;
    }

    // Lends a source and puts it under the emitter, keeping its world position.
    AudioPlayer LendAt(Transform emitter, SoundClip clip)
    {
        var lent = Lend();
        if (!ReferenceEquals(lent.AudioSource.Transform.Parent, emitter)) lent.AudioSource.Transform.SetParent(emitter, true);
        lent.AudioSource.Clip = clip;
        return lent;
    }

    AudioPlayer Lend()
    {
        if (sfxAudioPlayerPool.Count > 0)
        {
            var top = sfxAudioPlayerPool.Pop();
            if (top.AudioSource != null) return top;
            Drop(top);
        }
        return MakePlayer();
    }

    // A player whose source went with its emitter.
    static void Drop(AudioPlayer player) => EventManager.Instance.OnPlayerDie -= player.DeathMute;

    AudioPlayer MakePlayer()
    {
        SoundSource source;
        if (sfxSettings != null) source = EngineObject.Spawn(sfxSettings!, Transform, true);
        else source = new SceneObject("SFX", Object.Scene).Add<SoundSource>();
        source.Object.Name = "SFX";
        source.Transform.SetParent(Transform, true);
        source.Object.SetActive(true);
        var player = new AudioPlayer(source, clipSet);
        player.Steps = new PlayThenReturn(this, player);
        EventManager.Instance.OnPlayerDie += player.DeathMute;
        return player;
    }

    void Play(AudioPlayer player)
    {
        lastPlayTime = (float)GameTime.RealNow;
        var source = player.AudioSource;
        if (source.IsPlaying || source.Clip is null) return;
        source.Mute = false;
        // A player plays one clip at a time, so its kept record is free unless a play was cut short.
        var steps = player.Steps is { Busy: false } kept ? kept : player.Steps = new PlayThenReturn(this, player);
        steps.Set(source.Clip);
        Launch(steps, nameof(PlayThenReturn));
    }

    // Plays the clip, and once its length has passed gives the player back to the pool: a record each player
    // keeps, as every shot and step plays a sound.
    sealed class PlayThenReturn : IEnumerator
    {
        readonly AudioManager manager;
        readonly AudioPlayer player;
        SoundClip? clip;
        int step;

        public PlayThenReturn(AudioManager manager, AudioPlayer player) { this.manager = manager; this.player = player; }

        /// Set and not yet at its end (also when its routine was stopped on the way).
        public bool Busy => clip is not null;

        public object? Current { get; private set; }

        public void Set(SoundClip clip) { this.clip = clip; Reset(); }

        public void Reset() { step = 0; Current = null; }

        public bool MoveNext()
        {
            var c = clip!;
            if (step == 0)
            {
                manager.clipSet.Add(c.Name);
                manager.playingClips.Add(c);
                player.AudioSource.Play();
                step = 1;
                Current = Wait.RealSeconds(c.Length);
                return true;
            }
            if (step != 1) return false;
            step = 2;
            Current = null;
            clip = null;
            manager.sfxAudioPlayerPool.Push(player);
            // Also when the source went with its emitter: it plays nothing any more.
            manager.clipSet.Remove(c.Name);
            manager.playingClips.Remove(c);
            return false;
        }
    }

    protected override void OnFrame()
    {
        if (soundBuffer.Count == 0 || !CanPlayNow) return;
        var waiting = soundBuffer.Dequeue();
        if (waiting.AudioSource != null) Play(waiting);
        else Drop(waiting);
    }

    /// Mutes or unmutes all sound: the flag, then the global listener's pause and volume.
    public void MuteSound(bool enabled)
    {
        MuteOn = enabled;
        SoundListener.Paused = enabled;
        SoundListener.Volume = enabled ? 0f : 1f;
    }

    /// Mutes all sound at the player's death. Nothing subscribes it: the pooled sources mute themselves.
    public void MuteSound(Player player)
    {
        if (!MuteOn) MuteOn = true;
    }

    /// Starts the clip on the music source; a music already playing is never replaced or restarted.
    public void PlayMusic(SoundClip? clip)
    {
        if (MuteOn || clip is null || musicSettings == null || musicSettings!.IsPlaying) return;
        musicSettings.Clip = clip;
        musicSettings.Play();
    }
}
