/*
 * Creates a marker for a character on first enable and reuses it on later ones. Disabling hides it
 * unless the character is dead, and destroying the owner destroys it. When a control variable is
 * set, OnEnabled also starts Check, which polls that variable and shows or hides the marker.
 */
using Fallow.Engine;
using Fallow.Engine.Content;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Gives a character a marker showing its name; a boolean world database variable may switch it. A dead
/// character's marker stays shown.
public class NPCMarkerOwner : Behaviour
{
    public Sprite? normalImage, deadImage;
    public Template? markerTemplate;
    public DatabaseVaribleReference? controlVariable;
    /// Real seconds between checks of the variable.
    public float updateRate = 2;
    [Transient] public Drelmak.HealthScript? health;
    [Transient] public SceneObject? marker;

    /// The draw of the first check's delay in 0..1; tests may fix it.
    public static Func<float> FirstDelay = () => (float)zu_MathUtility.Source.NextDouble();

    Action? m_Stop;

    bool Dead => health != null && health!.IsDead;

    protected override void OnEnabled()
    {
        health = Get<Drelmak.HealthScript>();
        if (health == null) health = null;
        if (marker == null)
        {
            if (markerTemplate != null)
            {
                marker = markerTemplate!.Instantiate(Transform.Position, Transform.Rotation);
                var m = marker.Get<Marker>();
                if (m != null)
                {
                    var npc = Object.GetInChildren<NPC>(true);
                    m!.InitMarker(npc == null ? null : npc, normalImage, deadImage);
                }
            }
        }
        else marker!.SetActive(true);
        // The delegate is kept in m_Stop so that OnDisabled can remove the one added here.
        EventManager.Instance.OnGameExit += m_Stop ??= StopAllRoutines;
        // Ends a Check left from an earlier enable, so that two polling loops never run side by
        // side.
        StopAllRoutines();
        if (controlVariable != null && controlVariable!.IsSet) StartRoutine(Check());
    }

    protected override void OnDisabled()
    {
        if (m_Stop is not null) EventManager.Instance.OnGameExit -= m_Stop;
        if (marker != null && !Dead) marker!.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (marker != null) Destroy(marker!);
    }

    IEnumerator<object?> Check()
    {
        yield return Wait.RealSeconds(FirstDelay());
        // Ends the loop once the component or its object is off; OnEnabled starts a fresh one.
        while (Enabled && Object.ActiveInHierarchy)
        {
            // Waiting comes first, so the continue below cannot spin without yielding. With a
            // FirstDelay draw of 0.5 and a rate of 2, the first check falls 2.5 real seconds after
            // the start.
            yield return Wait.RealSeconds(updateRate);
            if (controlVariable == null || !controlVariable!.IsSet) continue;
            var variable = controlVariable.Variable;
            if (variable is null) Log.Error("There are no variable to control marker!");
            else if (variable is not BoolDatabaseVariable flag) Log.Error("It's not bool variable");
            else if (marker != null) marker!.SetActive(flag.Value || Dead);
        }
    }
}
