/*
 * Adds two checks to the content lint at engine start, one called per scene and one for the
 * content as a whole. Both work on one Gathered object per lint run, which also holds the item
 * database once CatalogueOf has read it into memory. The scene check tests spawners and pickups
 * and, along the way, records scene names, holder ids and loot. The content check adds what
 * templates, recipes and graphs give, then reports the catalogue items left over. It relies on the
 * scenes having been gathered before it: a pickup in a scene not yet recorded doesn't count as
 * obtainable.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Navigation;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Fallow.Game;

/// The game's rules in the content lint: spawners and pickups stand on the ground (and spawners on the
/// navigation mesh of what they make), every catalogue item can be had somewhere in the world, and weapon
/// numbers stay inside their bounds. The item rows are read from the packed database the build makes from
/// assets/Data.sql, and faults about them name that file.
public static class GameContentLint
{
    const string Source = "assets/Data.sql";
    /// Rows from this id on are default holder contents (the player's loaded rifle), not catalogue items.
    const int HolderRows = 1001;

    [RunAtEngineStart]
    static void Register()
    {
        ContentLint.AddSceneCheck(CheckScene);
        ContentLint.AddCheck(CheckContent);
    }

    /// One item row: its table and id.
    readonly record struct Row(string Table, int Id);

    /// What the run's scenes and the item database hold, gathered once per lint run.
    sealed class Gathered
    {
        /// <summary>
        /// Null until CatalogueOf is first called in the run, by whichever check comes first.
        /// </summary>
        public Catalogue? Catalogue;
        public readonly HashSet<string> Scenes = new();
        /// Rows the player can be given, and pickup paths of items the player can be given.
        public readonly HashSet<Row> Given = new();
        /// <summary>
        /// Recipes and graph steps name an item by its prefab path and not by its row, so paths are
        /// kept beside the rows. The comparison is case-sensitive: a path counts only when it
        /// equals the row's PickUpPath exactly.
        /// </summary>
        public readonly HashSet<string> GivenPaths = new(StringComparer.Ordinal);
        /// <summary>
        /// Ids of the holders and trade stocks met so far. They become item rows only in
        /// GatherGivers, through HolderContents.
        /// </summary>
        public readonly HashSet<int> Holders = new();
    }

    sealed class Catalogue
    {
        public readonly Dictionary<Row, (string Name, string Path)> Items = new();
        public readonly List<(Row Row, string Name, float Damage, Row? Rounds)> Weapons = new();
        /// <summary>
        /// The ammunition rows some weapon refers to. CheckContent leaves them out, so they need no
        /// giver of their own.
        /// </summary>
        public readonly HashSet<Row> Parts = new();
        /// <summary>
        /// Item rows by BoxId; several SceneData rows with the same BoxId add to one list.
        /// </summary>
        public readonly Dictionary<int, List<Row>> HolderContents = new();
        public readonly List<(int Id, string Scene, Vector3 Position, Row Item)> Pickups = new();
        /// <summary>
        /// Set only after the last table has been read. While it is false the collections may be
        /// empty or half filled, and the search for items nobody gives would report faults that
        /// aren't there.
        /// </summary>
        public bool Read;
    }

    static Catalogue CatalogueOf(LintRun run)
    {
        var gathered = run.State<Gathered>();
        if (gathered.Catalogue is { } known) return known;
        // Stored before anything is read, so a missing or unreadable database is reported once per
        // run; later calls get the same, possibly partial, catalogue back.
        var c = gathered.Catalogue = new Catalogue();
        var path = ItemDatabase.DefaultDBPath;
        if (!File.Exists(path)) { ContentFaults.Report(Source, "", $"the packed item database {path} is missing: build the game first"); return c; }
        try
        {
            using var connection = new SqliteConnection(ItemDatabase.ConnectionTo(path, SqliteOpenMode.ReadOnly));
            connection.Open();
            using var command = connection.CreateCommand();
            // The table names are collected to the end before any table is queried, because the
            // one command serves every query and its text can't be changed while a reader on it is
            // open.
            var tables = new List<string>();
            command.CommandText = "SELECT \"name\" FROM \"sqlite_master\" WHERE \"type\" = 'table' ORDER BY \"name\"";
            using (var reader = command.ExecuteReader())
                while (reader.Read()) if (SQLite.IsItemTable(reader.GetString(0))) tables.Add(reader.GetString(0));
            foreach (var table in tables)
            {
                // Only the weapon query selects columns 3 and 4 (damage and ammunition id), so the
                // loop below must not touch them for other tables.
                bool weapons = table == nameof(WeaponItem);
                command.CommandText = weapons
                    ? "SELECT \"Id\", \"Name\", \"PickUpPath\", \"Damage\", \"AmmoId\" FROM \"WeaponItem\""
                    : "SELECT \"Id\", \"Name\", \"PickUpPath\" FROM \"" + table + "\"";
                using var reader = command.ExecuteReader();
                while (reader.Read())
                {
                    var row = new Row(table, reader.GetInt32(0));
                    var name = English(reader.IsDBNull(1) ? "" : reader.GetString(1));
                    c.Items[row] = (name, reader.IsDBNull(2) ? "" : reader.GetString(2));
                    if (!weapons) continue;
                    // AmmoId holds just a number; its table is taken to be AmmoItem. A null means
                    // the weapon has no rounds to follow.
                    Row? rounds = reader.IsDBNull(4) ? null : new Row(nameof(AmmoItem), reader.GetInt32(4));
                    // A null damage is stored as 0, which passes the bounds check.
                    c.Weapons.Add((row, name, reader.IsDBNull(3) ? 0 : reader.GetFloat(3), rounds));
                    if (rounds is Row r) c.Parts.Add(r);
                }
            }
            command.CommandText = "SELECT \"BoxId\", \"Item\" FROM \"SceneData\"";
            using (var reader = command.ExecuteReader())
                while (reader.Read())
                {
                    if (!c.HolderContents.TryGetValue(reader.GetInt32(0), out var list)) c.HolderContents[reader.GetInt32(0)] = list = new();
                    // A box's contents are a JSON array. Any other JSON value adds nothing, and
                    // entries RowOf can't read are skipped without a report.
                    if (JToken.Parse(reader.GetString(1)) is JArray entries) foreach (var e in entries) if (RowOf(e) is Row r) list.Add(r);
                }
            command.CommandText = "SELECT \"Id\", \"SceneName\", \"PositionX\", \"PositionY\", \"PositionZ\", \"Item\" FROM \"PickUpData\"";
            using (var reader = command.ExecuteReader())
                while (reader.Read())
                    if (RowOf(JToken.Parse(reader.GetString(5))) is Row r)
                        c.Pickups.Add((reader.GetInt32(0), reader.GetString(1), new Vector3(reader.GetFloat(2), reader.GetFloat(3), reader.GetFloat(4)), r));
            c.Read = true;
        }
        catch (Exception e) when (e is SqliteException or Newtonsoft.Json.JsonException or InvalidCastException)
        {
            // What was read before the failure stays in the catalogue, but Read stays false.
            ContentFaults.Report(Source, "", "the packed item database can't be read: " + e.Message);
        }
        return c;
    }

    /// <summary>
    /// Turns a stored item reference into a row: {"Table":"AmmoItem","Id":3} gives AmmoItem row 3,
    /// while an Id written as the string "3", or a missing Table, gives null.
    /// </summary>
    static Row? RowOf(JToken? e) => e is JObject o && o["Id"]?.Type == JTokenType.Integer && o["Table"]?.Type == JTokenType.String
        ? new Row((string)o["Table"]!, (int)o["Id"]!) : null;

    static string English(string name) => LocalizationManager.GetLocalized(name, Language.English);

    // ---- each scene

    static void CheckScene(LintedScene scene)
    {
        var gathered = scene.Run.State<Gathered>();
        // Must match PickUpData's SceneName exactly for that scene's pickups to count as
        // obtainable.
        gathered.Scenes.Add(scene.Name);
        foreach (var root in scene.Roots)
        {
            foreach (var spawner in root.GetAllInChildren<Spawner>(includeInactive: true)) CheckSpawner(scene, spawner);
            foreach (var holder in root.GetAllInChildren<ItemHolder>(includeInactive: true)) Gather(holder, gathered);
        }
        var catalogue = CatalogueOf(scene.Run);
        foreach (var (id, sceneName, position, item) in catalogue.Pickups)
        {
            // Passes over pickups of other scenes, places with no ground height, and depths within
            // the tolerance. With ground at 5.00 and the pickup at 4.20 the depth is 0.80,
            // reported only if that exceeds BuriedBelow.
            if (sceneName != scene.Name || scene.GroundHeight(position) is not float ground || ground - position.Y <= LintedScene.BuriedBelow) continue;
            var name = catalogue.Items.TryGetValue(item, out var known) ? known.Name : item.ToString();
            ContentFaults.Report(Source, $"PickUpData row {id} ({name}) in {scene.Name}",
                $"the pickup lies {ground - position.Y:0.00} m below the terrain (ground at {ground:0.00})");
        }
    }

    // A spawner makes its copies where it stands: it needs the ground there and the mesh of every agent it makes.
    static void CheckSpawner(LintedScene scene, Spawner spawner)
    {
        // A set, so an agent type shared by several templates is checked once, and sorted, so the
        // reports keep a steady order.
        var types = new SortedSet<int>();
        foreach (var set in spawner.sets)
            if (set is not null)
                foreach (var entry in set.objectsToSpawn)
                    if (entry?.objectToSpawn is { } template)
                        foreach (var agent in template.Root.GetAllInChildren<NavAgent>(includeInactive: true)) types.Add(agent.agentTypeId);
        var at = spawner.Transform.Position;
        // Without agents there is no mesh to ask for, so the spawner is checked with no agent
        // type.
        if (types.Count == 0) scene.CheckStanding(spawner.Object, at, null, "the spawner");
        bool first = true;
        foreach (var type in types)
        {
            // The ground is the same for every type, so only the first pass checks it. For types 0
            // and 2, type 0 is checked with the ground and type 2 without, and a bad ground isn't
            // reported twice.
            scene.CheckStanding(spawner.Object, at, type, "the spawner", checkGround: first);
            first = false;
        }
    }

    /// <summary>
    /// Loot names its rows and goes straight into Given; holder and stock ids are only noted, since
    /// their contents are in the database. Used for holders in scenes and in templates alike.
    /// </summary>
    static void Gather(ItemHolder holder, Gathered gathered)
    {
        if (holder.id != null) gathered.Holders.Add(holder.id!.Id);
        if (holder is NPC trader)   // a trader restocks from its alternatives
            foreach (var stock in trader.alternatives) if (stock != null) gathered.Holders.Add(stock!.Id);
        if (holder.loot == null) return;
        foreach (var group in holder.loot!.groups)
            if (group is not null)
                foreach (var item in group.items)
                    if (item is not null && item.table is not null) gathered.Given.Add(new Row(item.table, item.id));
    }

    // ---- the content as a whole

    static void CheckContent(LintRun run)
    {
        var gathered = run.State<Gathered>();
        var catalogue = CatalogueOf(run);
        var templates = Assets.LoadAll<Template>("");
        // Comes before the Read test because the template numbers don't depend on the database.
        CheckWeaponNumbers(catalogue, templates);
        if (!catalogue.Read) return;
        GatherGivers(gathered, catalogue, templates);
        // Sorted by table and id so that reports come in the same order from run to run.
        foreach (var (row, (name, path)) in catalogue.Items.OrderBy(i => i.Key.Table, StringComparer.Ordinal).ThenBy(i => i.Key.Id))
        {
            // Id 1000 is still checked, 1001 is not.
            if (row.Id >= HolderRows || catalogue.Parts.Contains(row)) continue;
            if (gathered.Given.Contains(row) || gathered.GivenPaths.Contains(path)) continue;
            ContentFaults.Report(Source, $"{row.Table} row {row.Id} ({name})",
                "nothing in the content gives the player this item: no pickup, box, trade stock, loot, recipe or graph step holds it");
        }
    }

    /// <summary>
    /// Fills Given and GivenPaths from every remaining source. Holder ids are resolved only after
    /// the templates have added theirs, and the weapon loop comes last because it asks which
    /// weapons are already given.
    /// </summary>
    static void GatherGivers(Gathered gathered, Catalogue catalogue, IEnumerable<Template> templates)
    {
        foreach (var template in templates)
            foreach (var holder in template.Root.GetAllInChildren<ItemHolder>(includeInactive: true)) Gather(holder, gathered);
        foreach (var pickup in catalogue.Pickups)
            if (gathered.Scenes.Contains(pickup.Scene)) gathered.Given.Add(pickup.Item);
        // Box contents count only when some gathered holder or trade stock carries that id.
        foreach (var id in gathered.Holders)
            if (catalogue.HolderContents.TryGetValue(id, out var rows)) gathered.Given.UnionWith(rows);
        foreach (var recipe in Assets.LoadAll<Recipe>(""))
            foreach (var result in recipe.resultingItems) Give(gathered, result?.prefabName);
        foreach (var graph in Assets.LoadAll<WorldMachine.StateMachine>(""))
            foreach (var element in graph.Objects)
                switch (element)
                {
                    case AddItemToInventory add: Give(gathered, add.item?.prefabName); break;
                    case WorldMachine.ReplaceInventory replace: foreach (var e in replace.items) Give(gathered, e?.reference?.prefabName); break;
                    case EquipItem equip: foreach (var e in equip.itemsToAdd) Give(gathered, e?.item?.prefabName); break;
                    // Other change types put no new item into a holder, so they don't count as
                    // giving one.
                    case ChangeItemInHolder change when change.changeType is ChangeItemInHolder.ChangeType.Add or ChangeItemInHolder.ChangeType.Replace:
                        foreach (var e in change.itemChanges) Give(gathered, e?.item?.prefabName);
                        break;
                }
        // A weapon comes with its loaded rounds, which unload as the stack of the same pickup path.
        foreach (var weapon in catalogue.Weapons)
            if ((gathered.Given.Contains(weapon.Row) || gathered.GivenPaths.Contains(catalogue.Items[weapon.Row].Path))
                && weapon.Rounds is Row r && catalogue.Items.TryGetValue(r, out var rounds))
                gathered.GivenPaths.Add(rounds.Path);
    }

    static void Give(Gathered gathered, string? path)
    {
        // Callers pass null when a reference along the way is missing; such entries give nothing.
        if (!string.IsNullOrEmpty(path)) gathered.GivenPaths.Add(path!);
    }

    // Bounds of the numbers the weapons' rules divide by or take as a whole shot.
    static void CheckWeaponNumbers(Catalogue catalogue, IEnumerable<Template> templates)
    {
        foreach (var (row, name, damage, _) in catalogue.Weapons)
            if (!float.IsFinite(damage) || damage < 0)
                ContentFaults.Report(Source, $"WeaponItem row {row.Id} ({name})", $"damage {damage} is out of bounds: it is at least 0");
        foreach (var template in templates)
        {
            // A ResourcePath of "Props/Crate" is reported as assets/Resources/Props/Crate.object.
            var file = "assets/Resources/" + template.ResourcePath + ".object";
            foreach (var shotgun in template.Root.GetAllInChildren<Shotgun>(includeInactive: true))
            {
                var place = LintedScene.PathOf(shotgun.Object);
                AtLeast(file, place, "pellet count (roundsCount)", shotgun.roundsCount, 1);
                AtLeast(file, place, "shells taken per shot (bulletsPerShoot)", shotgun.bulletsPerShoot, 1);
                AtLeast(file, place, "shot divisor (shootsCount)", shotgun.shootsCount, 1);
            }
            foreach (var melee in template.Root.GetAllInChildren<MelleWeapon>(includeInactive: true))
            {
                var place = LintedScene.PathOf(melee.Object);
                AtLeast(file, place, "damage of attack A", melee.attackADamage, 0);
                AtLeast(file, place, "damage of attack B", melee.attackBDamage, 0);
            }
            foreach (var arrow in template.Root.GetAllInChildren<Arrow>(includeInactive: true))
                AtLeast(file, LintedScene.PathOf(arrow.Object), "damage", arrow.damage, 0);
        }
    }

    /// <summary>
    /// The bound is inclusive: with least 1, a value of 1 passes and 0 is reported. NaN needs the
    /// separate finite test, since comparing it with the bound is false.
    /// </summary>
    static void AtLeast(string file, string place, string what, float value, float least)
    {
        if (!float.IsFinite(value) || value < least) ContentFaults.Report(file, place, $"{what} {value} is out of bounds: it is at least {least}");
    }
}
