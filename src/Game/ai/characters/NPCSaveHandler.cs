using Fallow.Engine.Content;
using Fallow.Engine.Navigation;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The scene's roster: on every save it writes every live roster object of the loaded scenes under the active
/// scene's key, and every fixed character under its own key; when the scene is entered from a save, its own
/// roster objects give way to the saved ones, made again from their templates.
public class NPCSaveHandler : Behaviour
{
    /// Prefix of the roster's save key; the active scene's name follows.
    public const string KeyPrefix = "NPC state info ";

    const string ResourcePrefix = "assets/Resources/";
    const string TemplateSuffix = ".object";

    Action? m_Save, m_LoadFinalStage, m_StartAI;

    protected override void OnStart()
    {
        var events = EventManager.Instance;
        events.OnSaveGame += m_Save ??= Save;
        events.OnLoadFinalStage += m_LoadFinalStage ??= LoadFinalStage;
        events.OnStartAI += m_StartAI ??= StartAI;
    }

    protected override void OnDestroyed()
    {
        var events = EventManager.Instance;
        if (m_Save != null) events.OnSaveGame -= m_Save;
        if (m_LoadFinalStage != null) events.OnLoadFinalStage -= m_LoadFinalStage;
        if (m_StartAI != null) events.OnStartAI -= m_StartAI;
    }

    static string ActiveKey => KeyPrefix + Scenes.Active.Name;

    /// Forgets a scene's saved roster, so that it starts from its own population.
    public static void ClearForScene(string sceneName) => PlayerSaveManager.RemoveSave(KeyPrefix + sceneName);

    // A saver counts while it lives in a loaded scene, is active and is no spawner's hidden template.
    static bool InLoadedScene(Component c) => c.Object.Scene is { IsLoaded: true };

    void Save()
    {
        var level = new NPCLevelSaveInfo();
        foreach (var saver in EngineObject.FindAll<NPCSaver>(includeInactive: true))
        {
            if (!InLoadedScene(saver) || !saver.Object.ActiveInHierarchy || saver.Get<SpawnerTemplate>() != null) continue;
            level.infos.Add(saver.GetSaveInfo());
        }
        PlayerSaveManager.AddSave(ActiveKey, level);
        foreach (var fixedCharacter in EngineObject.FindAll<NPCStateSaver>(includeInactive: true))
            if (InLoadedScene(fixedCharacter)) fixedCharacter.SaveState();
    }

    // The scene's own population gives way only to a saved roster that is one: a damaged value leaves it.
    static bool HasSavedRoster => PlayerSaveManager.LoadSave<object>(ActiveKey) is NPCLevelSaveInfo;

    void LoadFinalStage()
    {
        if (!HasSavedRoster) return;
        foreach (var saver in EngineObject.FindAll<NPCSaver>()) Destroy(saver.Object);
    }

    void StartAI()
    {
        var own = EngineObject.FindAll<NPCSaver>();
        if (PlayerSaveManager.TryLoad(ActiveKey, nameof(NPCSaveHandler), out NPCLevelSaveInfo level))
        {
            foreach (var saver in own) Destroy(saver.Object);
            foreach (var info in level.infos ?? new())
            {
                if (info is null) continue;
                // One entry that can't be made costs that character alone: the ones after it and the spawners still run.
                try { Make(info); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"A saved roster entry could not be made ({info.prefabPath}): {e}");
                }
            }
        }

        var spawners = EngineObject.FindAll<Spawner>();
        spawners.Sort((a, b) => b.Priority.CompareTo(a.Priority));
        foreach (var spawner in spawners)
            if (!spawner.Manual) spawner.Use(false);

        foreach (var saver in EngineObject.FindAll<NPCSaver>())
            if (!saver.IsDestroyed) saver.StartAI();

        var fixedCharacters = EngineObject.FindAll<NPCStateSaver>();
        foreach (var fixedCharacter in fixedCharacters) fixedCharacter.LoadState();
        foreach (var fixedCharacter in fixedCharacters) fixedCharacter.EnableAI();
    }

    static void Make(NPCSaveInfo info)
    {
        var path = info.prefabPath;
        var template = IsTemplatePath(path) ? ObjectManager.Instance.GetPrefab(path) : null;
        if (template == null)
        {
            Log.Error("There are no prefab at path " + path);
            return;
        }
        var copy = Spawn(template!, info.position, info.rotation);
        var agent = copy.Get<NavAgent>();
        if (agent != null) agent!.Warp(info.position);
        var saver = copy.Get<NPCSaver>();
        if (saver != null) saver!.Restore(info);
    }

    // Saved paths are data: only a stored template path inside the resource folder is loaded.
    static bool IsTemplatePath(string? path)
        => path is not null && path.StartsWith(ResourcePrefix, StringComparison.Ordinal) && path.EndsWith(TemplateSuffix, StringComparison.Ordinal)
           && path.Length > ResourcePrefix.Length + TemplateSuffix.Length && !path.Contains("..", StringComparison.Ordinal)
           && path.IndexOf('.', ResourcePrefix.Length) == path.Length - TemplateSuffix.Length;
}
