/*
 * Plays chats between peaceful characters on a PeaceStage whose draws are all fixed at 0.
 * Assigning Talk to TypeOfBehaviour picks a partner at once, and the TalkWithSomeone behaviours of
 * both sides then carry the chat. One test surrounds a character with unsuitable candidates and
 * reads who was picked; the other follows a pair from the walk to the end of the talk.
 */
using System.Numerics;
using Fallow.Engine.Scene;
using Fallow.Game.Drelmak;

namespace Fallow.Game.Tests.ai.peace;

public class ChatTests
{
    [Fact]
    public void A_chat_picks_only_a_free_friend_three_to_ten_metres_away()
    {
        // Every draw 0: every chance passes and the first partner listed is taken.
        using var stage = new PeaceStage(dice: 0);
        // Short sight: nobody starts fighting the enemy standing among them.
        Action<SceneObject> blind = o => o.Get<TargetScript>()!.maxDistToNoticeTarget = 1;
        var a = stage.Character("A", Vector3.Zero, peaceful: true, setUp: blind);
        stage.Character("Too near", new Vector3(2, 0, 0), peaceful: true);
        stage.Character("Too far", new Vector3(0, 0, 11), peaceful: true);
        stage.Character("Enemy", new Vector3(-5, 0, 0), team: 2, peaceful: true, setUp: blind);
        var guard = stage.Character("Guard", new Vector3(0, 0, -5), peaceful: true);
        var guardPeace = guard.Get<PeacefulBehaviour>()!;
        // The guard stands 5 m away on the same team, so this flag is what rules it out.
        guardPeace.stayStill.canBeInterupted = false;
        guardPeace.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.StayStill;
        // The distance is sqrt(36 + 36), about 8.5 m, inside the three to ten metres.
        var friend = stage.Character("Friend", new Vector3(6, 0, 6), peaceful: true);

        var peace = a.Get<PeacefulBehaviour>()!;
        peace.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.Talk;
        // Talk does not stay the set kind: it reads Wander again before a single step has run.
        Assert.Equal(PeacefulBehaviour.BehaviourType.Wander, peace.TypeOfBehaviour);
        Assert.True(a.IsTalking);
        Assert.True(friend.IsTalking);
        Assert.Same(friend, a.Get<TalkWithSomeone>()!.Other);
        Assert.Same(a, friend.Get<TalkWithSomeone>()!.Other);
        Assert.False(guard.IsTalking);
    }

    [Fact]
    public void Partners_walk_together_before_they_talk_and_both_end_after_the_chat()
    {
        using var stage = new PeaceStage(dice: 0);
        var a = stage.Character("A", Vector3.Zero, peaceful: true);
        var b = stage.Character("B", new Vector3(8, 0, 0), peaceful: true);
        var peace = a.Get<PeacefulBehaviour>()!;
        peace.talkToSomeone.minDialogueTime = peace.talkToSomeone.maxDialogueType = 2;
        peace.TypeOfBehaviour = PeacefulBehaviour.BehaviourType.Talk;
        var mine = a.Get<TalkWithSomeone>()!;
        var theirs = b.Get<TalkWithSomeone>()!;
        stage.AI.Stage.Step();
        Assert.False(mine.isWaitingForFinish);
        Assert.Equal(b.Transform.Position, mine.TargetVector);

        Assert.True(stage.RunUntil(() => mine.isWaitingForFinish && theirs.isWaitingForFinish, 10));
        // The squared distance is compared, so the bound is in square metres, not metres.
        Assert.True((a.Transform.Position - b.Transform.Position).LengthSquared() < 2 * TalkWithSomeone.range + 0.5f);
        Assert.True(stage.RunUntil(() => !a.IsTalking && !b.IsTalking, 3));
        Assert.IsType<PeacefulBehaviour>(a.currentBehaviour == null ? a.idleBehaviour : a.currentBehaviour);
    }
}
