namespace Fallow.Engine.Animation;

/// The named parts of an articulated figure that IK and ragdolls work on.
public enum FigureBone
{
    Hips, Spine, Chest, Neck, Head, LeftEye, RightEye,
    LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
    LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
}

/// Limb ends that IK can pull toward a goal.
public enum IKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// Middle joints whose bend IK can pull toward a hint.
public enum IKHint { LeftKnee, RightKnee, LeftElbow, RightElbow }

/// Where a figure's parts are: for each bone a path below the animated object ("Body/Chest/Head") or a bare name
/// searched for among all its descendants. An empty entry means the figure has no such part.
public sealed class FigureBones
{
    public string hips = "Hips", spine = "Spine", chest = "Chest", neck = "Neck", head = "Head";
    public string leftEye = "LeftEye", rightEye = "RightEye";
    public string leftUpperArm = "LeftUpperArm", leftLowerArm = "LeftLowerArm", leftHand = "LeftHand";
    public string rightUpperArm = "RightUpperArm", rightLowerArm = "RightLowerArm", rightHand = "RightHand";
    public string leftUpperLeg = "LeftUpperLeg", leftLowerLeg = "LeftLowerLeg", leftFoot = "LeftFoot";
    public string rightUpperLeg = "RightUpperLeg", rightLowerLeg = "RightLowerLeg", rightFoot = "RightFoot";

    public const int Count = (int)FigureBone.RightFoot + 1;

    public string PathOf(FigureBone bone) => bone switch
    {
        FigureBone.Hips => hips, FigureBone.Spine => spine, FigureBone.Chest => chest, FigureBone.Neck => neck,
        FigureBone.Head => head, FigureBone.LeftEye => leftEye, FigureBone.RightEye => rightEye,
        FigureBone.LeftUpperArm => leftUpperArm, FigureBone.LeftLowerArm => leftLowerArm, FigureBone.LeftHand => leftHand,
        FigureBone.RightUpperArm => rightUpperArm, FigureBone.RightLowerArm => rightLowerArm, FigureBone.RightHand => rightHand,
        FigureBone.LeftUpperLeg => leftUpperLeg, FigureBone.LeftLowerLeg => leftLowerLeg, FigureBone.LeftFoot => leftFoot,
        FigureBone.RightUpperLeg => rightUpperLeg, FigureBone.RightLowerLeg => rightLowerLeg, FigureBone.RightFoot => rightFoot,
        _ => "",
    };
}
