using System.Collections;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Marks a roaming creature or spawned character of the scene roster: saved with the template it is made
/// from, its pose and the states of its parts, and made again from the template when the scene is entered
/// from a save.
public class NPCSaver : Behaviour
{
    /// The stored path of the template the object is made from ("assets/Resources/AI/Characters/Bandit.object").
    public string prefabPath = "";
    /// Objects elsewhere in the scene that belong to the character.
    public List<Transform?> relatedTransforms = new();

    static readonly List<NPCSaver> savers = new();

    [RunAtEngineStart]
    static void Forget() => savers.Clear();

    int? pathHash;

    public string PrefabPath => prefabPath;
    /// A hash of the path, computed once, to compare before comparing texts.
    public int PrefabPathHash => pathHash ??= StringComparer.Ordinal.GetHashCode(prefabPath ?? "");

    public int RelatedTransformsCount => relatedTransforms.Count;
    public Transform? GetRelatedTransform(int index)
    {
        var t = index >= 0 && index < relatedTransforms.Count ? relatedTransforms[index] : null;
        return t == null ? null : t;
    }

    protected override void OnEnabled() { if (!savers.Contains(this)) savers.Add(this); }
    protected override void OnDisabled() => savers.Remove(this);

    /// Clears `list` (when given), adds every enabled saver that passes and answers their count.
    public static int FindSavers(Predicate<NPCSaver> predicate, List<NPCSaver>? list)
    {
        list?.Clear();
        int n = 0;
        foreach (var s in savers)
        {
            if (s == null || !predicate(s)) continue;
            list?.Add(s);
            n++;
        }
        return n;
    }

    public static NPCSaver? FindSaver(Predicate<NPCSaver> predicate)
    {
        foreach (var s in savers) if (s != null && predicate(s)) return s;
        return null;
    }

    /// The template path, the world pose and one state per state-saving part, in component order.
    public NPCSaveInfo GetSaveInfo()
    {
        var info = new NPCSaveInfo { prefabPath = prefabPath, position = Transform.Position, rotation = Transform.Rotation };
        foreach (var part in GetAll<INPCStateSaver>()) info.AddState(new NPCState(part.Tag, part.SaveInfo));
        return info;
    }

    /// Hands each state-saving part its saved state, when the record holds one of its tag.
    public void Restore(NPCSaveInfo info)
    {
        foreach (var part in GetAll<INPCStateSaver>())
        {
            var state = info.GetState(part.Tag);
            if (state is null) continue;
            try { part.Restore(state.state); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"The saved state \"{part.Tag}\" of {Object.Name} could not be restored: {e}");
            }
        }
    }

    /// A frame from now, every start handler of the object and its children (inactive ones included) is told.
    public void StartAI() => StartRoutine(StartAILater());

    IEnumerator StartAILater()
    {
        yield return Wait.NextFrame;
        foreach (var handler in GetAllInChildren<IStartNPCHandler>(includeInactive: true)) handler.StartNPC();
    }
}
