using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.Serialization;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fallow.Game.QuestSystem;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Fallow.Game.Tests.services;

/// A real save of a game played into a rich state, damaged one key at a time in each way a file gets damaged,
/// and continued by a new run of the game: nothing escapes, the player is alive or properly dead, and every
/// other key comes back as it was.
public class DamagedSaveKeyTests : IClassFixture<DamagedSaveKeyTests.RichSave>
{
    readonly RichSave save;
    public DamagedSaveKeyTests(RichSave save) => this.save = save;

    /// The rich save, made once for every case: a new game played in TestLevel1 and saved into slot 1. Its data
    /// folder is the pattern each run starts from.
    public sealed class RichSave : IDisposable
    {
        public readonly string Pattern = TestData.NewFolder();
        /// Slot 1's save file as a table of its entries' JSON, in file order (the file's type name first).
        public readonly JObject Table;
        public readonly string[] Keys;
        /// What the undamaged save loads into.
        public readonly Outcome Baseline;

        public RichSave()
        {
            try
            {
                Play();
                var text = File.ReadAllText(SlotFile(Pattern));
                using (var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double })
                    Table = JObject.Load(reader);
                Keys = Table.Properties().Select(p => p.Name).Where(k => k != "$type").ToArray();
                Baseline = Continue(this, Array.Empty<(string, string)>());
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        void Play()
        {
            using var game = TestGame.LoadIn(Pattern, "MainMenu");
            game.Find("MainMenu/Menu/NewGame").Get<Button>()!.Press();
            Assert.True(game.RunUntil(() => InLevel("TestLevel1"), 30), "the new game never reached TestLevel1");
            var intro = ImagesDisplayer.Displayer!;
            Assert.True(game.RunUntil(() => intro.canvas!.Enabled, 3), "no intro");
            intro.Transform.Find("Skip")!.Object.Get<Button>()!.onClick.Invoke();
            game.Run(1);
            var player = game.Player.Object;

            // A conversation with the warden.
            game.Player.TeleportTo(new Vector3(2.5f, 0.02f, -17.6f), 0);
            game.Step(3);
            game.Press(Key.F).Step(3);
            new worldmachine.WardenTests.Talk(game).Pick("Never mind. Bye.");
            game.Run(0.5);

            // The pistol and its rounds picked up, the pistol worn and drawn.
            var pistolPickup = Pickup("Pistol");
            var pistolItem = (WeaponItem)pistolPickup.Item!;
            pistolPickup.OnUse(player);
            Pickup("9x19 rounds").OnUse(player);
            game.Run(0.3);
            game.Press(Key.I).Step(2);
            InputState.MouseActsAsTouch = true;
            var pistolIcon = Inventory.Instance!.GetIcons(false).Single(i => ReferenceEquals(i.Item, pistolItem));
            var hand = At("LevelServices/HUD/Equipment/Panel/Body/AdditionalWeapon").Get<EqupmentFrame>()!;
            game.Drag(TestGame.Centre(pistolIcon.Object), TestGame.Centre(hand.Object));
            InputState.MouseActsAsTouch = false;
            Assert.Equal(WearState.Player, pistolItem.wearState);
            game.Press(Key.I).Step(2);
            var weapons = player.WeaponHolder!;
            Assert.True(game.RunUntil(() => weapons.UsedWeapon != null, 3), "the pistol was never drawn");

            // The supply crate opened and emptied.
            var crate = At("Containers/SupplyCrate");
            game.Player.TeleportTo(new Vector3(crate.Transform.Position.X, 0, crate.Transform.Position.Z + 1.4f), yaw: 180);
            game.Player.Camera.SetRotation(new Vector2(35, 180));
            game.Step(3);
            game.Press(Key.F).Step(2);
            Assert.True(DropBag.Instance!.isActive, "the crate did not open");
            DropBag.Instance.TakeAllButtonClick();
            DropBag.Instance.SetActive(false);
            UIManager.Instance!.ChangeInventoryState(false);
            game.Step(2);

            // The saved crate moved, a quest started, the meters raised, skills and money changed, the light on.
            var savedCrate = At("Travel/SavedCrate");
            savedCrate.Transform.Position += new Vector3(1.5f, 0.5f, -1);
            var quest = Assets.Load<QuestStateMachine>("Quests/WaterTower")!;
            PlayerQuestsHolder.Instance!.StartQuest(quest);
            player.RadiationHandler!.Irradiate(20);
            player.ToxicityHandler!.AddToxicity(15);
            player.BleedingHandler!.AddBleeding(5);
            player.HungryHandler!.HungryLevel.hungry = 300;
            player.EnergyHandler.Energy = 60;
            player.DamageHandler!.SetCurrentHealth(70);
            player.Money = 1234;
            StatStateHolder.Instance!.AddStatPoints(3);
            StatStateHolder.Instance["stamina"]!.IncreaseLevel();
            player.FlashlightSwitch();
            game.Run(2);

            ApplicationManager.Instance!.SaveGame(1);
            Assert.True(PlayerSaveManager.IsSlotIntact(1));
            Assert.DoesNotContain(TestGame.Errors(), e => e.Contains("   at "));
            Assert.Contains(quest.QuestId, PlayerSaveManager.LoadSave<string>(PlayerQuestsHolder.QuestsKey));
            Assert.Contains("\"Warden\"", PlayerSaveManager.LoadSave<string>(DialogueInfoHolder.SaveKey));
            Assert.Equal(FlashLight.STATE.On, PlayerSaveManager.LoadSave<FlashLight.Save>(FlashLight.SaveKey)!.State);
            Assert.Equal(0, PlayerSaveManager.LoadSave<int>(PlayerWeapon.activeWeapon));
            // Only slot 1 is left to continue.
            PlayerSaveManager.DeleteSave(0);
            ItemDatabase.DeleteSave(0);
        }

        static PickUpItem Pickup(string englishName)
            => PickUpManager.Instance!.PickUpItems.First(p => LocalizationManager.GetLocalized(p.Item!.Name, Language.English) == englishName);

        public void Dispose()
        {
            try { Directory.Delete(Pattern, recursive: true); } catch (IOException) { }
        }
    }

    // An object of the active scene by its path from a root.
    static SceneObject At(string path)
    {
        int slash = path.IndexOf('/');
        var root = Scenes.Active.Roots.First(o => o.Name == path[..slash]);
        return root.Transform.Find(path[(slash + 1)..])!.Object;
    }

    static string SlotFile(string folder) => folder + "/" + SaveInfo.Folder + "/save_1" + PlayerSaveManager.Extention + DataPrefs.JsonSuffix;

    static bool InLevel(string name) => Scenes.ActiveName == name && Loaded();

    static bool Loaded() => !MainMenuController.InitialLoadingProcess && EngineObject.FindFirst<MainMenuController>() == null
                            && world.Travel.Done();

    static readonly TypeNamedJson Json = new(DataPrefs.AllowList, () => DataPrefs.ConvertersToUse);

    /// What a run made of a save: the store as its savers wrote it back right after the load, the errors, the
    /// player's state after 300 frames more.
    public sealed class Outcome
    {
        public readonly Dictionary<string, string> Store = new(StringComparer.Ordinal);
        public readonly List<string> Errors = new();
        public string Scene = "";
        public string Player = "";
        public bool PlayerSound;
    }

    /// A new run of the game on a copy of the pattern whose slot 1 holds the save with the damaged entries, left
    /// by Continue; the store is saved once the load is done, then 300 frames are played.
    static Outcome Continue(RichSave save, IReadOnlyList<(string Key, string Json)> damaged)
    {
        string folder = TestData.NewFolder();
        CopyFolder(save.Pattern, folder);
        var outcome = new Outcome();
        try
        {
            using var game = TestGame.LoadIn(folder, "MainMenu");
            // The damaged save becomes slot 1 through the game's own slot copy, digest and all.
            File.WriteAllText(PlayerSaveManager.SavePath + DataPrefs.JsonSuffix, Damaged(save.Table, damaged));
            Assert.True(ApplicationManager.CloneTempSave(1));
            game.Step(2);
            Log.Clear();
            // Game time stands still while the level loads (the load itself counts frames and real seconds), so
            // the store saved at its end holds what the load restored, not what the meters and the clock did
            // with it since.
            GameTime.HoldPause(outcome);
            EngineObject.FindFirst<MainMenuController>()!.continueButton!.Press();
            Assert.True(game.RunUntil(Loaded, 30), "the continue never ended: " + string.Join(" / ", TestGame.Errors().Take(5)));
            EventManager.Instance.SaveGame();
            foreach (var key in PlayerSaveManager.Keys) outcome.Store[key] = Json.Write(PlayerSaveManager.LoadSave<object>(key));
            outcome.Scene = Scenes.ActiveName;
            GameTime.ReleasePause(outcome);
            game.Step(300);
            outcome.Errors.AddRange(TestGame.Errors());
            var player = Player.Instance;
            if (player == null) outcome.Player = GlobalMapController.IsGlobalMapLevel ? "alive" : "absent from " + Scenes.ActiveName;
            else
            {
                var health = player!.DamageHandler!;
                bool dead = player.FPPlayer!.Dead.Active;
                outcome.Player = health.CurrentHealth > 0 && !dead ? "alive"
                    : !(health.CurrentHealth > 0) && dead ? "dead"
                    : $"neither alive nor dead: health {health.CurrentHealth}, dead {dead}";
            }
        }
        finally
        {
            GameTime.ReleasePause(outcome);
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
        return outcome;
    }

    static string Damaged(JObject table, IReadOnlyList<(string Key, string Json)> damaged)
    {
        var copy = (JObject)table.DeepClone();
        var marks = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, json) in damaged)
        {
            string mark = "\u0001damage " + marks.Count + "\u0001";
            marks[JsonConvert.ToString(mark)] = json;
            copy[key] = mark;
        }
        var text = copy.ToString(Formatting.None);
        foreach (var (mark, json) in marks) text = text.Replace(mark, json);
        return text;
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// Where a run's store differs from the baseline's, for the keys not damaged in it. Characters and creatures
    /// of the roster move on their own from their first frame, so their poses are not compared; numbers agree
    /// within a frame's worth of change (the meters run on the clock's last step, which is saved with it).
    static List<string> Differences(Outcome baseline, Outcome run, ICollection<string> damaged)
    {
        var found = new List<string>();
        foreach (var (key, expected) in baseline.Store)
        {
            if (damaged.Contains(key)) continue;
            if (!run.Store.TryGetValue(key, out var got)) { found.Add($"\"{key}\" is gone"); continue; }
            bool roster = key.StartsWith(NPCSaveHandler.KeyPrefix, StringComparison.Ordinal);
            if (FirstDifference(Parse(expected, roster), Parse(got, roster), "") is { } where)
                found.Add($"\"{key}\" changed at {where}");
        }
        return found;
    }

    static JToken Parse(string json, bool withoutPoses)
    {
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double, MaxDepth = null };
        var token = JToken.ReadFrom(reader);
        if (withoutPoses && token is JContainer container)
            foreach (var pose in container.Descendants().OfType<JProperty>().Where(p => p.Name is "position" or "rotation").ToList()) pose.Remove();
        return token;
    }

    static string? FirstDifference(JToken a, JToken b, string path)
    {
        if (a is JObject oa && b is JObject ob)
        {
            foreach (var p in oa.Properties())
            {
                if (ob[p.Name] is not { } other) return $"{path}/{p.Name} (gone)";
                if (FirstDifference(p.Value, other, path + "/" + p.Name) is { } deeper) return deeper;
            }
            return oa.Count == ob.Count ? null : $"{path} (members added)";
        }
        if (a is JArray aa && b is JArray ab)
        {
            if (aa.Count != ab.Count) return $"{path} ({aa.Count} entries became {ab.Count})";
            for (int i = 0; i < aa.Count; i++)
                if (FirstDifference(aa[i], ab[i], $"{path}[{i}]") is { } deeper) return deeper;
            return null;
        }
        if (a.Type is JTokenType.Float or JTokenType.Integer && b.Type is JTokenType.Float or JTokenType.Integer)
        {
            double x = a.Value<double>(), y = b.Value<double>();
            return Math.Abs(x - y) <= 0.1 + 1e-3 * Math.Abs(x) ? null : $"{path} ({x} became {y})";
        }
        return JToken.DeepEquals(a, b) ? null : $"{path} ({Shorten(a)} became {Shorten(b)})";
    }

    static string Shorten(JToken t)
    {
        var text = t.ToString(Formatting.None);
        return text.Length > 120 ? text[..120] + "..." : text;
    }

    /// The ways a saved value is found damaged, each as the JSON that replaces the value in the file.
    static readonly (string Kind, Func<JToken, string> Json)[] Damages =
    {
        ("a value of another type", v => v.Type == JTokenType.String ? "7" : "\"damaged\""),
        ("null", _ => "null"),
        ("NaN", _ => Json.Write(double.NaN)),
        ("1e30", _ => "1e30"),
        ("-1e30", _ => "-1e30"),
        ("an empty list", _ => Json.Write(new List<object?>())),
        ("a table nested 10,000 deep", _ => NestedTables(10_000)),
    };

    static string NestedTables(int depth)
    {
        string open = "{\"$type\":\"" + typeof(Dictionary<string, object?>).AssemblyQualifiedName!.Split(", Version")[0] + "\",\"inner\":";
        var text = new System.Text.StringBuilder((open.Length + 1) * depth + 1);
        for (int i = 0; i < depth; i++) text.Append(open);
        text.Append('1').Append('}', depth);
        return text.ToString();
    }

    // Each run damages the keys of one group at once and checks every other key: the keys a saver writes
    // together stand side by side in the file, so neighbours always fall into different groups, and kinds
    // split by 4 and by 5 in turn part the others differently. The player's place decides the level the run
    // ends in (a damaged one ends elsewhere, where the rest of its group would go unread): it runs alone.
    static int GroupsOf(int kind) => kind % 2 == 0 ? 4 : 5;

    const int PlaceAlone = -1;

    public static TheoryData<string, int> Runs()
    {
        var runs = new TheoryData<string, int>();
        for (int k = 0; k < Damages.Length; k++)
        {
            runs.Add(Damages[k].Kind, PlaceAlone);
            for (int g = 0; g < GroupsOf(k); g++) runs.Add(Damages[k].Kind, g);
        }
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void Every_key_of_a_rich_save_damaged_costs_that_key_alone(string kind, int group)
    {
        int k = Array.FindIndex(Damages, d => d.Kind == kind);
        var keys = group == PlaceAlone ? new[] { SceneLoadManager.PlayerLocationKey }
            : save.Keys.Where(key => key != SceneLoadManager.PlayerLocationKey).Where((_, i) => i % GroupsOf(k) == group).ToArray();
        var faults = Faults(keys, Damages[k].Json);
        // A group that fails is run again key by key, to name the key that fails alone.
        if (faults.Count > 0 && keys.Length > 1)
        {
            var alone = keys.SelectMany(key => Faults(new[] { key }, Damages[k].Json).Select(f => $"\"{key}\" as {kind}: {f}")).ToList();
            if (alone.Count > 0) faults = alone;
        }
        Assert.True(faults.Count == 0, $"{kind}, damaged together: {string.Join(", ", keys)}\n" + string.Join("\n", faults));
    }

    List<string> Faults(string[] keys, Func<JToken, string> damage)
    {
        var run = Continue(save, keys.Select(key => (key, damage(save.Table[key]!))).ToArray());
        var faults = new List<string>();
        foreach (var error in run.Errors.Where(e => e.Contains("\n   at ")))
            faults.Add("a failure escaped: " + error[..Math.Min(error.Length, 400)]);
        if (run.Player is not ("alive" or "dead")) faults.Add("the player is " + run.Player);
        faults.AddRange(Differences(save.Baseline, run, keys));
        return faults;
    }
}
