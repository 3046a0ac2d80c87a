namespace Fallow.Engine.Animation;

/// A behaviour on an animator's object that sets IK goals: called in the inverse-kinematics pass of every
/// controller layer that asks for one, after that frame's animation and before the goals are solved.
public interface IAnimatorIKListener
{
    void OnAnimatorIK(int layer);
}
