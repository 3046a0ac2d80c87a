using Fallow.Engine.Scene;

namespace Fallow.Game;

/// One physics layer number, stored as content.
public class SingleVelmoLayer
{
    [Designer] int m_LayerIndex;

    public int LayerIndex => m_LayerIndex;

    /// The layer's bit.
    public int Mask => 1 << (m_LayerIndex & 31);

    /// Stores a layer from 1 to 31; 0 and numbers out of range are ignored.
    public void Set(int layerIndex)
    {
        if (layerIndex > 0 && layerIndex < 32) m_LayerIndex = layerIndex;
    }

    /// Puts the object and everything below it on the layer, so that a copy taken out of a weapon (whose parts
    /// sit on the weapon camera's layer) is drawn by the world's camera.
    public void Apply(SceneObject obj)
    {
        obj.Layer = m_LayerIndex;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Apply(t.GetChild(i).Object);
    }
}
