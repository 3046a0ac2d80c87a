using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai;

static class BanditBody
{
    /// The bandit's visible body, which leaves the character's hierarchy once it starts.
    public static Transform Body(this SceneObject bandit) => bandit.Get<AnimationScript>()!.myAIBodyTransform!;
}
