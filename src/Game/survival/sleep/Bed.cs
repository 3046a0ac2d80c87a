/*
 * Gates sleep at a bed: OnStart hooks OnInteraction to the object's InteractableObject, and each
 * use checks for enemies first and the player's condition second, so only the first obstacle is
 * reported. Passing both instantiates the sleep panel template; a refusal goes to the UI manager
 * as a message.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;
using Fallow.Game.Interactables;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// A bed: using it opens the sleep panel, unless an enemy is near or the player's condition forbids sleep.
public class Bed : Behaviour
{
    public float minEnemyRadius = 50;
    /// Layers whose colliders count as enemies.
    public LayerMask enemyMask;
    /// <summary>
    /// One slot is enough, since only the count of hits is tested and the collider itself is not
    /// read.
    /// </summary>
    static readonly Collider[] s_Near = new Collider[1];
    public Template? sleepPanelTemplate;
    public LocalizedStringBundle? enemyIsNearMessage;
    public LocalizedStringBundle? cantSleepDueToStatusMessage;
    Action? m_use;
    InteractableObject? m_interactable;

    protected override void OnStart()
    {
        m_interactable = Get<InteractableObject>();
        if (m_interactable != null) m_interactable!.OnInteraction.AddListener(m_use ??= OnInteraction);
    }

    protected override void OnDestroyed()
    {
        if (m_interactable != null && m_use is not null) m_interactable!.OnInteraction.RemoveListener(m_use);
    }

    public void OnInteraction()
    {
        // An empty mask skips the search, so such a bed reports no enemy.
        if (enemyMask.Value != 0 && Physics.OverlapSphereNonAlloc(Transform.Position, minEnemyRadius, s_Near, enemyMask.Value) > 0)
        {
            ShowText(enemyIsNearMessage);
            return;
        }
        var player = Player.Instance;
        // With no player instance the condition counts as passed.
        if (player == null || player!.CanSleepDueToStatus())
        {
            if (sleepPanelTemplate != null) sleepPanelTemplate!.Instantiate();
            return;
        }
        ShowText(cantSleepDueToStatusMessage);
    }

    static void ShowText(LocalizedStringBundle? message)
    {
        var ui = UIManager.Instance;
        if (ui != null) ui!.ShowText(message);
    }
}
