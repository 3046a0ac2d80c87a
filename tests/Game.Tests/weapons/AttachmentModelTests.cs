/*
 * Follows the rifle's scope from item to model. Attaching it to the WeaponItem must switch on the
 * WeaponAttachment part and lower the rifle's dispersion by 0.02; detaching or holstering must
 * take that bonus back. The pickup test lays two rifles in the scene and compares their Scope
 * children.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.weapons;

/// The rifle's scope part, in hand and on the rifle's pickup.
public class AttachmentModelTests
{
    [Fact]
    public void Attaching_the_scope_shows_its_part_and_runs_its_hook_and_holstering_runs_the_detach_hook()
    {
        using var range = new ArmedPlayer();
        var rifle = (Firearm)range.Equip("Assault rifle");
        range.UntilReady();
        // The part starts inactive, so the search has to include inactive objects.
        var part = rifle.Object.GetInChildren<WeaponAttachment>(true)!;
        Assert.False(part.Object.ActiveSelf);
        float bare = rifle.dispersion;

        rifle.WeaponItem!.Attachments!.Attach(ArmedPlayer.Item<BaseItem>("Scope"));
        Assert.True(part.Object.ActiveSelf);
        Assert.Equal(bare - 0.02f, rifle.dispersion, 5);

        range.Holder.StartRoutine(range.Holder.Hide());
        Assert.True(range.Game.RunUntil(() => !rifle.Object.ActiveSelf, 2), "the rifle was never put away");
        Assert.Equal(bare, rifle.dispersion, 5);
        range.Holder.Unhide();
        // Drawing again must give the bonus exactly once; a hook run twice would show here as
        // 0.04.
        Assert.Equal(bare - 0.02f, rifle.dispersion, 5);

        rifle.WeaponItem.Attachments.Detach(ArmedPlayer.Item<BaseItem>("Scope"));
        Assert.False(part.Object.ActiveSelf);
        Assert.Equal(bare, rifle.dispersion, 5);
    }

    [Fact]
    public void The_rifle_pickup_shows_the_scope_only_when_it_is_attached()
    {
        using var range = new ArmedPlayer();
        SceneObject Lying(bool scoped)
        {
            var item = ArmedPlayer.Item<WeaponItem>("Assault rifle");
            if (scoped) item.Attachments!.Attach(ArmedPlayer.Item<BaseItem>("Scope"));
            var pickup = Assets.Load<Template>("Items/Pickups/AssaultRifle")!.Instantiate();
            pickup.Get<PickUpItem>()!.Item = item;
            return pickup;
        }
        var plain = Lying(false);
        var scoped = Lying(true);
        // The item is assigned after Instantiate, so the model is read only once two frames have
        // passed.
        range.Game.Step(2);
        Assert.False(plain.Transform.Find("Scope")!.Object.ActiveSelf);
        Assert.True(scoped.Transform.Find("Scope")!.Object.ActiveSelf);
    }
}
