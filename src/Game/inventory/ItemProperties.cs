/*
 * Turns one item's state into label text and a column of lines, rebuilt from scratch on each pass
 * through Resetup. Show, Refresh and OnUseItem lead there: old lines are cleared, the fixed labels
 * are filled, then AddPropertys picks lines by the item's class, its template's
 * CustomPropertiesList and the features of attached special items. Labels come from a table whose
 * positions, id constants and key names must stay in step. Added lines are copies of one line
 * object, tracked in lineHolder so that Clear can destroy them, while that object itself shows the
 * weight.
 */
using System.Globalization;
using Fallow.Engine;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// The window that describes one item: name, description, weight and price, then a column of property lines
/// whose labels and pictures come from a table indexed by line id. It hosts the attachments panel of a weapon
/// and the button that opens the item view.
public class ItemProperties : BaseUIWindow
{
    [Serializable]
    public class LineDescription
    {
        public LocalizedStringBundle text = new();
        public Sprite? sprite;
    }

    [Serializable]
    public class CustomLineDescription : LineDescription
    {
        /// <summary>
        /// Matched case-sensitively against a property name or script variable type, and only after
        /// the built-in keys, so an entry named like a built-in key is not reached.
        /// </summary>
        public string typeName = "";
    }

    /// The designer table of line labels and pictures, by line id.
    [Serializable]
    public class Description
    {
        /// <summary>
        /// Position is the line id, so inserting or reordering entries shifts labels onto the wrong
        /// properties; an empty slot counts as missing.
        /// </summary>
        public List<LineDescription?> description = new();

        /// The line ids and their keys.
        public static class Id
        {
            /// <summary>
            /// Each constant is both an index into the designer table and the index of its key in
            /// Names, for example fireRate = 13 and Names[13] = "fire rate". Change the constants,
            /// Names and the table together.
            /// </summary>
            public const int antiradin = 0, energy = 1, battery = 2, heal = 3, weight = 4, armor = 5;
            public const int protectionChemical = 6, protectionHeat = 7, protectionPsycho = 8, protectionRadiation = 9;
            public const int accuracy = 10, comfort = 11, damage = 12, fireRate = 13, ammoCapacity = 14, caliber = 15;
            public const int food = 16, water = 17, slowdown = 18, time = 19, bleeding = 20, fireRange = 21;

            public static readonly string[] Names;
            /// Keys that never give a line from a special item's features.
            public static readonly string[] hiddenProperties = { "stackable", "attachment slot" };

            static Id()
            {
                // The order must match the constants above. The last two keys, at 22 and 23, have
                // no constant; they are listed so that a lookup by name still finds them.
                Names = new[]
                {
                    "antiradin", "energy", "battery", "heal", "weight", "armor", "chemical", "heat", "psycho", "radiation",
                    "accuracy", "comfort", "damage", "fire rate", "ammo capacity", "caliber", "food", "water", "slowdown",
                    "time", "bleeding", "fire_range", "stackable", "attachment slot",
                };
            }

            /// The index of the key, or -1; with onlyVisible a hidden key is -1 too.
            public static int GetByID(string? name, bool onlyVisible)
            {
                if (name is null) return -1;
                // "stackable" gives -1 here when onlyVisible is set, but 22 otherwise.
                if (onlyVisible && Array.IndexOf(hiddenProperties, name) >= 0) return -1;
                return Array.IndexOf(Names, name);
            }
        }

        /// The entry of the line id; none, with an error line, when the table is shorter.
        public LineDescription? Get(int id)
        {
            if (id >= 0 && id < description.Count && description[id] is { } found) return found;
            // The key is looked up under its own range check, so an id outside Names is logged as
            // "?" instead of throwing.
            Log.Error($"The item properties table has no line {id} (\"{(id >= 0 && id < Id.Names.Length ? Id.Names[id] : "?")}\")");
            return null;
        }

        /// <summary>
        /// An unknown name gives null silently, while a known key without a table entry also logs
        /// through Get.
        /// </summary>
        public LineDescription? GetByName(string? name)
        {
            int id = Id.GetByID(name, false);
            return id < 0 ? null : Get(id);
        }
    }

    /// <summary>
    /// This and moneyString are format patterns whose {0} receives the number; questItemString is
    /// shown as it stands in place of a price.
    /// </summary>
    public LocalizedStringBundle weightString = new();
    public LocalizedStringBundle moneyString = new();
    public LocalizedStringBundle questItemString = new();
    public Button? inspect, close;
    public Label? itemName, description, weight, price;
    /// <summary>
    /// Serves twice: as the template that MakeLine copies and as the weight line itself, so it is
    /// not put in lineHolder and must outlive Clear.
    /// </summary>
    public ItemPropertiesLine? line;
    public Description lineDescription = new();
    public List<CustomLineDescription?> customDescriptions = new();
    [Transient] public List<ItemPropertiesLine> lineHolder = new();
    [Transient] public BaseItem? item;
    [Transient] public Action? OnClickCallback;
    /// <summary>
    /// Keeps the subscribed delegate so that OnDestroyed removes the same one; null means OnWake
    /// did not subscribe.
    /// </summary>
    EventManager.IconAction? m_Use;

    public BaseItem? Item => item;

    protected override void OnWake()
    {
        base.OnWake();
        if (close != null) close!.onClick.AddListener(Close);
        if (inspect != null) inspect!.onClick.AddListener(Inspect);
        EventManager.Instance.OnUseItem += m_Use ??= OnUseItem;
    }

    protected override void OnDestroyed()
    {
        if (m_Use is not null) EventManager.Instance.OnUseItem -= m_Use;
    }

    /// <summary>
    /// The callback is kept until Close and replaces any earlier one without running it. The
    /// content is built before the window is activated.
    /// </summary>
    public void Show(BaseItem? item, Action? callback)
    {
        OnClickCallback = callback;
        this.item = item;
        Resetup();
        SetActive(true);
    }

    public void Refresh() => Resetup();

    /// <summary>
    /// The callback field is emptied before the call, so a callback that calls Close again is not
    /// run twice. The item is kept, which is why OnUseItem also checks isActive.
    /// </summary>
    public void Close()
    {
        Clear();
        if (line != null) line!.Close();
        var callback = OnClickCallback;
        OnClickCallback = null;
        callback?.Invoke();
        SetActive(false);
    }

    /// <summary>
    /// The item view is searched for at each click; without one, or without an item, the click does
    /// nothing.
    /// </summary>
    public void Inspect()
    {
        var inspector = FindFirst<ItemInspector>();
        if (inspector != null && item is not null) inspector!.SetVisible(item);
    }

    public void Clear()
    {
        foreach (var made in lineHolder) if (made != null) DestroyNow(made.Object);
        lineHolder.Clear();
    }

    /// <summary>
    /// The copy goes under the same parent as the template and is recorded for Clear. Null means
    /// there is no template or the copy has no line component, and callers then skip the line.
    /// </summary>
    public ItemPropertiesLine? MakeLine()
    {
        if (line == null) return null;
        var made = EngineObject.Spawn(line!.Object, line.Transform.Parent);
        var copy = made.Get<ItemPropertiesLine>();
        if (copy == null) return null;
        lineHolder.Add(copy!);
        return copy;
    }

    /// <summary>
    /// An empty pattern shows the bare number, and a malformed one is shown as raw text instead of
    /// breaking the window. With "{0:0.0}" a value of 2.5 gives "2.5".
    /// </summary>
    static string Format(string? format, float value)
    {
        if (string.IsNullOrEmpty(format)) format = "{0}";
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format!; }
    }

    void Resetup()
    {
        // Must come before the rebuild, or each refresh would add a second set of lines; it also
        // runs when there is no item to show.
        Clear();
        var shown = item;
        if (shown is null) return;
        if (itemName != null) itemName!.Text = LocalizationManager.GetLocalized(shown.Name);
        if (weight != null) weight!.Text = Format(weightString, shown.TotalWeight);
        if (price != null) price!.Text = shown.IsQuestItem ? (string)questItemString : Format(moneyString, shown.ScaledPrice);
        if (description != null) description!.Text = LocalizationManager.GetLocalized(shown.ItemDescription ?? "");
        AddPropertys(shown);
        // Runs for every kind of item, not only weapons, so the panel is also told when the new
        // item is something else.
        var panel = Object.GetInChildren<AttachmentPanel>(true);
        if (panel != null) panel!.Resetup(shown);
        // The weight is written into the template after AddPropertys has made its copies, then
        // moved to the end so that it stands below them. "0.##" keeps at most two decimals: 1.256
        // gives "1.26" and 3 gives "3".
        if (line != null)
        {
            var d = lineDescription.Get(Description.Id.weight);
            if (d != null) line!.Setup(d, shown.TotalWeight.ToString("0.##", CultureInfo.InvariantCulture), false);
            line!.Transform.SetAsLastSibling();
        }
    }

    // ---- values

    static string Integer(int value) => value.ToString(CultureInfo.InvariantCulture);
    static string Float(float value) => value.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// The three sections cover positive, negative and zero: 5 gives "+5", -3 gives "-3" and 0
    /// gives "0".
    /// </summary>
    static string Signed(int value) => value.ToString("+#;-#;0", CultureInfo.InvariantCulture);

    /// The sum over the attached special items of each one's first feature named key, truncated.
    public static int GetAdditionalItemPropertyValue(string key, List<BaseItem>? attachments)
    {
        // Truncation comes after the sum, toward zero: two attachments giving 0.6 each add 1, not
        // 0. Only the first matching feature of an attachment counts, because the inner loop stops
        // there.
        if (attachments is null) return 0;
        float sum = 0;
        foreach (var attached in attachments)
        {
            if (attached is not SpecialItem special) continue;
            foreach (var f in special.Infos.features)
                if (string.Equals(f.featureName, key, StringComparison.Ordinal)) { sum += f.featureValue; break; }
        }
        return (int)sum;
    }

    /// <summary>
    /// The id must be a valid index of Names; -1 from a failed lookup would throw.
    /// </summary>
    public static int GetAdditionalItemPropertyValue(int id, List<BaseItem>? attachments)
        => GetAdditionalItemPropertyValue(Description.Id.Names[id], attachments);

    /// <summary>
    /// A missing table entry drops just this line, already logged by Get, and the remaining lines
    /// are still made.
    /// </summary>
    void Line(int id, string value, bool red = false)
    {
        var d = lineDescription.Get(id);
        if (d == null) return;
        var made = MakeLine();
        if (made != null) made!.Setup(d, value, red);
    }

    void Line(LineDescription d, string value, bool red)
    {
        var made = MakeLine();
        if (made != null) made!.Setup(d, value, red);
    }

    /// <summary>
    /// Built-in keys win: if the name is one of them, the result comes from the table alone, even
    /// when that entry is missing. Custom entries serve the other names.
    /// </summary>
    LineDescription? Label(string? name)
    {
        if (Description.Id.GetByID(name, false) >= 0) return lineDescription.GetByName(name);
        foreach (var custom in customDescriptions)
            if (custom != null && string.Equals(custom.typeName, name, StringComparison.Ordinal)) return custom;
        return null;
    }

    /// <summary>
    /// Lines appear in the order they are made here. The armour and ammo cases do not use the
    /// template's property list.
    /// </summary>
    void AddPropertys(BaseItem shown)
    {
        var attached = shown.Attachments is { } state ? state.AttachedItems : null;
        int Extra(string key) => GetAdditionalItemPropertyValue(key, attached);
        // A weapon's property list is read from its model prefab, that of other items from their
        // pickup prefab.
        string? path = shown is WeaponItem w ? w.ModelPath : shown.PickUpPath;
        var template = string.IsNullOrEmpty(path) ? null : ObjectManager.Instance.GetLoadedPrefab(path);
        var list = template == null ? null : template!.Get<CustomPropertiesList>();
        // True when the item's own values are to be shown: there is no list, or the list appends.
        // With another list type the built-in lines guarded by this are left out.
        bool own = list == null || list!.Type == CustomPropertiesList.ListType.Append;
        switch (shown)
        {
            case ArmorItem armor:
                Line(Description.Id.armor, Integer(armor.Strength));
                foreach (var feature in armor.Features ?? new List<ArmorFeature>())
                {
                    int id = feature.Type switch
                    {
                        ArmorFeature.TYPE.Chemical => Description.Id.protectionChemical,
                        ArmorFeature.TYPE.Heat => Description.Id.protectionHeat,
                        ArmorFeature.TYPE.Psycho => Description.Id.protectionPsycho,
                        ArmorFeature.TYPE.Radiation => Description.Id.protectionRadiation,
                        ArmorFeature.TYPE.Slowdown => Description.Id.slowdown,
                        _ => -1,
                    };
                    // The key for the attachment bonus comes from the same id: Chemical gives id
                    // 6, key "chemical", so power 10 with an attached 5 shows "15". Types mapped
                    // to -1 get no line.
                    if (id >= 0) Line(id, Integer(feature.Power + Extra(Description.Id.Names[id])));
                }
                break;
            case WeaponItem weapon:
                if (own)
                {
                    // The bonus is already cut to a whole number before it is added, so an
                    // attached 1.5 raises the value by 1.
                    Line(Description.Id.accuracy, Float(weapon.Accuracy + Extra("accuracy")));
                    Line(Description.Id.comfort, Float(weapon.Comfort + Extra("comfort")));
                    Line(Description.Id.damage, Float(weapon.Damage + Extra("damage")));
                    Line(Description.Id.fireRate, Float(weapon.FireRate + Extra("fire rate")));
                    Line(Description.Id.ammoCapacity, Integer(weapon.AmmoCount + Extra("ammo capacity")));
                    Line(Description.Id.caliber, Config.GetAmmoName(weapon.Caliber));
                }
                SetupCustomPropertiesList(list, attached, false);
                break;
            case AmmoItem ammo:
                Line(Description.Id.caliber, Config.GetAmmoName(ammo.Caliber));
                break;
            case AntiradinItem antiradin:
                if (own) Line(Description.Id.antiradin, Float(antiradin.AntiRadiation));
                SetupCustomPropertiesList(list, attached, false);
                break;
            case BatteryItem battery:
                if (own) Line(Description.Id.battery, Float(battery.Capacity));
                SetupCustomPropertiesList(list, attached, false);
                break;
            case DrugItem drug:
                // Kit lines come from the item's script and are made whether or not the list
                // replaces the built-in lines.
                MakeLinesForKit(drug);
                if (own && drug is AquaItem aqua) Line(Description.Id.water, Float(aqua.Calories));
                else if (own && drug is FoodItem food) Line(Description.Id.food, Float(food.Calories));
                SetupCustomPropertiesList(list, attached, false);
                break;
            case EnergyItem energy:
                if (own) Line(Description.Id.energy, Float(energy.Energy));
                else SetupCustomPropertiesList(list, attached, false);
                break;
            case SpecialItem special:
                if (own)
                    foreach (var f in special.Infos.features)
                    {
                        // Hidden keys and names outside the built-in table are both -1 here and
                        // give no line.
                        int id = Description.Id.GetByID(f.featureName, true);
                        if (id < 0) continue;
                        // The sum is truncated before the sign is tested, so -0.5 shows as a plain
                        // "0" and -2.5 as a red "-2".
                        int value = (int)(f.featureValue + Extra(f.featureName));
                        Line(id, Signed(value), value < 0);
                    }
                SetupCustomPropertiesList(list, attached, true);
                break;
        }
    }

    /// <summary>
    /// Each script variable whose type has a label becomes a line with the variable's raw text.
    /// Types without a label are skipped silently, unlike in SetupCustomPropertiesList, which logs
    /// them.
    /// </summary>
    void MakeLinesForKit(DrugItem drug)
    {
        var executor = FindFirst<ScriptExecutor>();
        if (executor == null) return;
        var script = executor!.GetScript(drug.ScriptName);
        if (script == null) return;
        if (script.variables.Count == 0)
        {
            Log.Error("Error while creating lines for " + drug.HealPower);
            return;
        }
        foreach (var variable in script.variables)
        {
            var d = Label(variable.type);
            if (d != null) Line(d, variable.value ?? "", false);
        }
    }

    void SetupCustomPropertiesList(CustomPropertiesList? list, List<BaseItem>? attached, bool signed)
    {
        if (list == null) return;
        foreach (var property in list!.Properties)
        {
            if (property is null) continue;
            var d = Label(property.propertyName);
            if (d == null)
            {
                Log.Error("No description " + property.propertyName + " was found");
                continue;
            }
            string text = property.value ?? "";
            bool red = false;
            // Only whole numbers take the attachment bonus: "10" with an attached 5 becomes "15",
            // or "+15" when signed. Other text, such as "1.5", is shown unchanged.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                int value = number + GetAdditionalItemPropertyValue(property.propertyName ?? "", attached);
                text = signed ? Signed(value) : Integer(value);
                red = signed && number < 0;
            }
            Line(d, text, red);
        }
    }

    void OnUseItem(IconItem icon)
    {
        if (item is null || !isActive || icon == null || icon.Item is null) return;
        // Compares prefab names, not instances, so using another item of the same prefab also
        // rebuilds the window.
        if (string.Equals(icon.Item.PrefabName, item.PrefabName, StringComparison.Ordinal)) Resetup();
    }
}

/// One property line: a picture, a label and a value.
public class ItemPropertiesLine : BaseUIWindow
{
    public Image? skin;
    public Label? text;
    public Label? count;

    public void Setup(ItemProperties.LineDescription description, string count, bool makeRed)
    {
        if (skin != null)
        {
            if (!skin!.Object.ActiveSelf) skin.Object.SetActive(true);
            skin.sprite = description.sprite;
            // Without a sprite only the image component is switched off; its object stays active.
            skin.Enabled = description.sprite is not null;
        }
        if (text != null) text!.Text = description.text;
        if (this.count != null)
        {
            this.count!.Text = count;
            // Red is set but not reset here. Lines start clean because each is a fresh copy of the
            // template, which is itself set up with makeRed false.
            if (makeRed) this.count.color = new Color(1, 0, 0, 1);
        }
        SetActive(true);
    }

    public void Close() => SetActive(false);
}
