/*
 * Checks how a spawn point prints, compares and hashes, how a branch is made from two scene paths,
 * and how the branch asset takes its values from JSON. Each test builds its own records, and the
 * quarter turn about the Y axis in Turned is the one value they share. The branch's hash is worked
 * out again from the hashes of its two ends, so the test holds whatever values those ends hash to.
 */
using System.Numerics;
using Fallow.Engine.Content;

namespace Fallow.Game.Tests.world;

/// The authoring records of where the player stands in a scene and the ways between scenes.
public class SpawnPointTests
{
    static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

    [Fact]
    public void A_spawn_point_reads_as_its_scene_position_and_rotation()
    {
        // A turn of 90° about Y has the parts sin 45° and cos 45°, both about 0.707, which print
        // as 0.7 with one decimal.
        Assert.Equal("Scene: TestLevel1 Position: (1.0, 2.5, -3.0), Rotation (0.0, 0.7, 0.0, 0.7)",
            new SpawnPoint("TestLevel1", new Vector3(1, 2.5f, -3), Turned).ToString());
        Assert.Equal("Scene: Empty Position: (0.0, 0.0, 0.0), Rotation (0.0, 0.0, 0.0, 1.0)", new SpawnPoint("Empty").ToString());
    }

    /// <summary>
    /// The first row equals the fixed point in the test below. Each later row changes one part
    /// only, so a failure names the part that equality ignored.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, bool> Others => new()
    {
        { "TestLevel1", new Vector3(1, 0, 2), Turned, true },
        { "testlevel1", new Vector3(1, 0, 2), Turned, false },     // names compare exactly
        { "TestLevel1", new Vector3(1, 0, 2.01f), Turned, false },
        { "TestLevel1", new Vector3(1, 0, 2), Quaternion.Identity, false },
    };

    [Theory]
    [MemberData(nameof(Others))]
    public void Spawn_points_are_equal_by_scene_name_position_and_rotation_and_equal_ones_hash_alike(string name, Vector3 at, Quaternion facing, bool equal)
    {
        var one = new SpawnPoint("TestLevel1", new Vector3(1, 0, 2), Turned);
        var other = new SpawnPoint(name, at, facing);
        Assert.Equal(equal, one.Equals(other));
        Assert.Equal(equal, one.Equals((object)other));
        // Hashes are compared only for equal points, since unequal ones may share a hash.
        if (equal) Assert.Equal(one.GetHashCode(), other.GetHashCode());
        Assert.False(one.Equals(null));
    }

    [Fact]
    public void A_branch_is_made_from_two_scene_paths_and_reads_and_hashes_by_its_ends()
    {
        var branch = new SpawnPointData.SpawnPointBranch("assets/Scenes/TestLevel1.scene.json", "assets/Scenes/TestLevel_GlobalMap.scene.json");
        Assert.Equal("TestLevel1 <--> TestLevel_GlobalMap", branch.ToString());
        Assert.Equal(new SpawnPoint("TestLevel1"), branch.from);
        // Other folders, or none, still give the same ends, because only the file name without
        // .scene.json becomes the scene name.
        var same = new SpawnPointData.SpawnPointBranch("Levels/TestLevel1.scene.json", "TestLevel_GlobalMap.scene.json");
        Assert.Equal(branch.GetHashCode(), same.GetHashCode());

        // The text hash the branch builds on: 0 for no text, then c + hash × 1664525 + 1013904223 per character.
        Assert.Equal(0, SpawnPointData.SpawnPointBranch.TextHash(""));
        Assert.Equal(0, SpawnPointData.SpawnPointBranch.TextHash(null));
        Assert.Equal(1013904272, SpawnPointData.SpawnPointBranch.TextHash("1"));
        Assert.Equal(1277997537, SpawnPointData.SpawnPointBranch.TextHash("12"));   // wraps at 32 bits
        // The branch hashes its ends' hash codes as decimal text, and an int can be negative, so a
        // leading minus sign has to be counted as a character too.
        Assert.Equal(1271339442, SpawnPointData.SpawnPointBranch.TextHash("-7"));
        int from = branch.from.GetHashCode(), to = branch.to.GetHashCode();
        Assert.Equal(unchecked(7 * SpawnPointData.SpawnPointBranch.TextHash(from.ToString()) + SpawnPointData.SpawnPointBranch.TextHash(to.ToString()) + 1127),
            branch.GetHashCode());
    }

    [Fact]
    public void The_asset_holds_its_branches_with_their_poses_as_authored()
    {
        var data = new SpawnPointData();
        int faults = ContentLoader.ApplyValues(data, """
            { "spawnPointList": [ { "from": { "sceneName": "TestLevel1", "playerPosition": [1, 0, 2], "playerRotation": [0, 90, 0] },
                                    "to": { "sceneName": "Empty" } } ] }
            """, "spawn points");
        Assert.Equal(0, faults);
        var branch = Assert.Single(data.spawnPointList);
        Assert.Equal("TestLevel1 <--> Empty", branch.ToString());
        Assert.Equal(new Vector3(1, 0, 2), branch.from.playerPosition);
        // The JSON gives this end a name only, so its position and rotation must match the
        // defaults of the one-argument constructor.
        Assert.Equal(new SpawnPoint("Empty"), branch.to);
    }
}
