/*
 * Checks how holder ids are handed out and which mappers apply to a scene, by pointing the asset
 * root at a throwaway folder of JSON records and reading them through IDMapper. MappingFolder must
 * be built before IDMapper is used, because the records are found under the current root. That
 * root is shared by the whole process, so disposing the folder sets it back. The last test uses
 * the shipped assets instead and compares their pairs with the holders in the shipped SQL.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.items;

/// Holder identifiers: the pairs, the highest id and the scene mappers of the "Mapping" folder.
public class HolderIdTests
{
    /// A resources folder of its own holding these records in "Mapping" (file name to JSON).
    sealed class MappingFolder : IDisposable
    {
        /// <summary>
        /// The unique name sits one level above "assets", which is why Dispose deletes the parent
        /// of root and not root itself.
        /// </summary>
        readonly string root = Path.Combine(Path.GetTempPath(), "fallow-mapping-" + Guid.NewGuid().ToString("N"), "assets");
        public readonly HeadlessHost Host;

        public MappingFolder(params (string File, string Json)[] records)
        {
            Directory.CreateDirectory(Path.Combine(root, "Scenes"));
            var folder = Path.Combine(root, "Resources", "Mapping");
            Directory.CreateDirectory(folder);
            foreach (var (file, json) in records) File.WriteAllText(Path.Combine(folder, file + ".asset"), json);
            ContentTypes.Include(typeof(IDKeyPair).Assembly);
            Assets.SetRoot(root);
            Host = new HeadlessHost();
        }

        public void Dispose()
        {
            Host.Dispose();
            Assets.SetRoot(null);
            // A folder that is still in use is left behind rather than failing the test;
            // exceptions other than IOException still come through.
            try { Directory.Delete(Path.GetDirectoryName(root)!, true); } catch (IOException) { }
        }
    }

    static (string, string) Pair(string file, string key, int id) => (file, $$"""{ "type": "IDKeyPair", "values": { "key": "{{key}}", "id": {{id}} } }""");
    static (string, string) Info(int maxKey) => ("Info", $$"""{ "type": "IDInfo", "values": { "maxKey": {{maxKey}} } }""");
    static (string, string) Mapper(string file, string scenePath) => (file, $$"""{ "type": "IDMapper", "values": { "scene": { "scenePath": "{{scenePath}}" } } }""");

    [Fact]
    public void The_highest_id_counts_from_the_pairs_and_a_new_pair_takes_the_next()
    {
        using var folder = new MappingFolder(Pair("A", "Key 3", 3), Pair("B", "Locker", 8), Pair("C", "Key 5", 5), Info(6));
        var info = IDMapper.IDInfo!;
        // The record says 6 but the pairs reach 8, so the larger of the two counts.
        Assert.Equal(8, info.MaxKey);
        Assert.Equal(8, info.maxKey);                            // the pairs' higher id is stored

        // 8 + 1 gives id 9 and the key "Key 9", and the new highest id is stored at once, so a
        // further pair would not repeat it.
        var pair = new IDMapper().GenerateNewPair();
        Assert.Equal(("Key 9", 9), (pair.Key, pair.Id));
        Assert.Equal(9, IDMapper.IDInfo!.maxKey);

        Assert.False(IDMapper.IsUniqueKey("Locker"));
        Assert.True(IDMapper.IsUniqueKey("locker"));             // exact text: another case is another key
        Assert.False(IDMapper.IsUniqueID(5));
        Assert.True(IDMapper.IsUniqueID(9));                     // handed out, but not kept in the folder
    }

    [Fact]
    public void With_no_pairs_the_first_pair_is_one_and_without_an_info_record_the_pairs_alone_count()
    {
        using (var folder = new MappingFolder(Info(0)))
        {
            IDMapper.GetUniqueKeyIdPair(out string key, out int id);
            Assert.Equal(("Key 1", 1), (key, id));
        }
        // Without an info record the next id is the highest pair plus one, 4 + 1 = 5, and the
        // missing record is reported as an error.
        using (var folder = new MappingFolder(Pair("A", "Key 4", 4)))
        {
            IDMapper.GetUniqueKeyIdPair(out string key, out int id);
            Assert.Equal(("Key 5", 5), (key, id));
            Assert.Contains("There is no IDInfo record in Mapping", Items.Errors());
        }
    }

    [Fact]
    public void A_mapper_belongs_to_its_scene_and_one_without_a_scene_to_every_scene()
    {
        using var folder = new MappingFolder(Mapper("Everywhere", ""), Mapper("Here", "assets/Scenes/Here.scene.json"), Mapper("There", "assets/Scenes/There.scene.json"));
        // Load needs a scene file to open, and an empty object list is enough for comparing scene
        // paths.
        File.WriteAllText(Path.Combine(Assets.Root, "Scenes", "Here.scene.json"), """{ "objects": [] }""");
        Scenes.Load("Here");
        Assert.Equal(new[] { "Everywhere", "Here" }, IDMapper.CurrentSceneMappers.Select(m => m.Name));
    }

    [Fact]
    public void The_shipped_holders_of_the_item_database_have_their_pairs_and_the_first_location_its_mapper()
    {
        // This must come first: null selects the shipped assets, and both the pairs and ShippedSql
        // are read from the current root.
        Assets.SetRoot(null);
        using var host = new HeadlessHost();
        var ids = IDMapper.AllPairs.Select(p => p.Id).OrderBy(i => i).ToArray();
        // Takes the second column, the holder id: a row "VALUES (7, 12, '...')" leaves "7, 12,
        // '...')", whose second piece " 12" parses despite its space.
        var holders = ItemData.ShippedSql.Split('\n').Where(l => l.StartsWith("INSERT INTO \"SceneData\""))
            .Select(l => int.Parse(l.Split("VALUES (")[1].Split(',')[1])).OrderBy(i => i).ToArray();
        Assert.Equal(holders, ids);
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.Equal(ids.Max(), IDMapper.IDInfo!.MaxKey);
        var mapper = Assert.Single(ResourcesLoader.LoadAll<IDMapper>(IDMapper.Folder));
        Assert.Equal("assets/Scenes/TestLevel1.scene.json", mapper.SceneReference.ScenePath);
    }
}
