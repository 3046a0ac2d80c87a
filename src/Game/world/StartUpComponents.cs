using System.Globalization;
using Fallow.Engine.Audio;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// Silences the sound under it (a menu or level music) from the start of a load until its final stage.
public class LoadingAudioDisabler : Behaviour
{
    [Transient] public SoundSource? source;
    Action<bool>? m_Loading;
    System.Action? m_Final;

    protected override void OnWake()
    {
        var found = GetInChildren<SoundSource>(includeInactive: true);
        source = found == null ? null : found;
        SceneLoadManager.OnLevelLoading += m_Loading ??= _ => { if (source != null) source!.Enabled = false; };
        EventManager.Instance.OnLoadFinalStage += m_Final ??= () => { if (source != null) source!.Enabled = true; };
    }

    protected override void OnDestroyed()
    {
        if (m_Loading != null) SceneLoadManager.OnLevelLoading -= m_Loading;
        if (m_Final != null) EventManager.Instance.OnLoadFinalStage -= m_Final;
    }
}

/// Marks the scene that holds the player.
public class PlayerSceneController : Behaviour
{
    public static bool IsPlayerScene => FindFirst<PlayerSceneController>() != null;
}

/// Records that the game has been started before.
public class FirstTimeMarker : Behaviour
{
    static readonly string prefsName = "ZUWasLoadedBefore";
    public static string PrefsName => prefsName;

    protected override void OnStart() => Preferences.SetString(prefsName, prefsName);
}

/// Runs one hook at the first start of the game and the other at every later one.
public class FirstTimeLoadingController : Behaviour
{
    public Hook onFirstTime = new();
    public Hook onSecondTime = new();

    protected override void OnStart()
    {
        if (Preferences.Has(FirstTimeMarker.PrefsName)) onSecondTime.Invoke();
        else onFirstTime.Invoke();
    }
}

/// Shows the application's version in its text, in the current language.
public class VersionText : Behaviour
{
    public LocalizedStringBundle versionString = new();
    System.Action? m_Update;

    protected override void OnStart()
    {
        LocalizationManager.OnLanguageChanged.AddListener(m_Update ??= UpdateText);
        UpdateText();
    }

    protected override void OnDestroyed()
    {
        if (m_Update != null) LocalizationManager.OnLanguageChanged.RemoveListener(m_Update);
    }

    public void UpdateText()
    {
        string text = string.Format(CultureInfo.InvariantCulture, (string)versionString, Application.Version);
        var label = Get<Label>();
        if (label != null) label!.Text = text;
    }
}

/// The game's release kind; nothing reads it.
public class VersionHolder : Behaviour
{
    public enum GameVersion { Beta = 0, Release = 1 }

    public GameVersion versionToBeSet;
    static GameVersion version;
    public static GameVersion Version => version;
}

/// Fills its text with what the game knows of the machine.
public class DeviceInfo : Behaviour
{
    [Transient] public Label? text;

    protected override void OnStart()
    {
        var label = Get<Label>();
        text = label == null ? null : label;
        if (text == null) return;
        var inv = CultureInfo.InvariantCulture;
        text!.Text = "<color=yellow>\nDevice model:</color> " + Engine.Platform.DeviceInfo.Model
            + "<color=yellow>\nGraphics:</color> " + Engine.Platform.DeviceInfo.GraphicsDeviceName
            + "<color=yellow>\nOS:</color> " + Engine.Platform.DeviceInfo.OperatingSystem
            + "<color=yellow>\nProcessors:</color> " + Engine.Platform.DeviceInfo.ProcessorCount.ToString(inv)
            + " cores freq.: " + Engine.Platform.DeviceInfo.ProcessorFrequency.ToString(inv)
            + "<color=orange>MHz</color> <color=yellow>\nMemory:</color> RAM: " + Engine.Platform.DeviceInfo.SystemMemorySize.ToString(inv)
            + "<color=orange>mb</color> VM: " + Engine.Platform.DeviceInfo.GraphicsMemorySize.ToString(inv)
            + "<color=orange>mb</color>";
    }
}

/// Sets a frame-rate target in a development run inside the authoring editor; the game has no such editor,
/// so it does nothing.
public class FPSTargetSetuper : Behaviour
{
    public int target = 5;
}
