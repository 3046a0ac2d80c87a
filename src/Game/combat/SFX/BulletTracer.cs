using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// A development aid: draws every resolved shot of the shot resolver on its own object as a line that stays a
/// while. It subscribes when it starts only, so a tracer disabled once draws nothing more.
public class BulletTracer : Behaviour
{
    /// Seconds a line stays drawn.
    public float rayLifetime = 8;
    public Color rayColor = new(1, 0, 0, 1);
    HitMaker? m_Maker;
    MakeShootEvent? m_Handler;

    protected override void OnStart()
    {
        m_Maker = Get<HitMaker>();
        if (m_Maker == null) { Log.Error($"{DisplayText} needs a HitMaker on its object"); return; }
        m_Maker.OnMakeShoot += m_Handler ??= ShowBullet;
    }

    protected override void OnDisabled()
    {
        if (m_Maker != null && m_Handler is not null) m_Maker.OnMakeShoot -= m_Handler;
    }

    public void ShowBullet(Vector3 origin, Vector3 direction, float distance, bool isSecondary)
        => DebugLines.Draw(origin, origin + direction * distance, rayColor, rayLifetime);
}
