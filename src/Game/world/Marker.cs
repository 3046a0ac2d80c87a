using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game;

/// A compass and map marker of a character: its name and its picture, which changes once the character is dead.
public class Marker : Behaviour
{
    public Image? image;
    public Label? nameText;
    [Transient] public NPC? npc;
    [Transient] public Sprite? normalImage, deadImage;
    Drelmak.HealthScript? health;

    public void InitMarker(NPC? character, Sprite? normal, Sprite? dead)
    {
        npc = character;
        normalImage = normal;
        deadImage = dead;
        health = character != null ? character!.Object.GetInParents<Drelmak.HealthScript>() : null;
        if (nameText != null && character != null) nameText!.Text = character!.GetName ?? "";
        Refresh();
    }

    public bool IsDead => health != null && health!.IsDead;

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        if (image != null) image!.sprite = IsDead ? deadImage : normalImage;
    }
}
