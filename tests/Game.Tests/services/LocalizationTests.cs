/*
 * Checks the language services: the stored current language, the lookup of one language's part in
 * a tagged text, bundles of strings per language, and the scene components that show them on
 * labels. The current language and its change event are static, so they are shared between tests;
 * a test that sets the language opens a TestData first, and a listener added by hand is removed
 * again. A language change travels from LocalizationManager through its event to the enabled
 * TextLocalizator, which writes its label and raises its own event for the components that copy
 * it. The component tests also need a HeadlessHost to exist before their scene objects.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.services;

public class LocalizationTests
{
    /// <summary>
    /// The store accepts this value like any other, while a lookup of a tagged text falls back to
    /// English for it.
    /// </summary>
    const Language German = (Language)15;      // a language the game does not support

    /// <summary>
    /// Keeps the entries in the order given, duplicates of a language included, because several
    /// tests depend on which entry comes first.
    /// </summary>
    static LocalizedStringBundle Bundle(params (string Text, Language Language)[] entries)
        => new(entries.Select(e => new LocalizedString(e.Text, e.Language)));

    [Fact]
    public void The_current_language_lives_in_the_preference_store_and_a_change_is_announced_once()
    {
        using var data = new TestData();
        // With nothing chosen yet, the language read is English, so the Russian set below is a
        // real change.
        Assert.Equal(Language.English, LocalizationManager.CurrentLanguage);
        int notices = 0;
        Action count = () => notices++;
        LocalizationManager.OnLanguageChanged.AddListener(count);
        // The event outlives this test, so the listener has to go even when an assertion fails;
        // otherwise later tests would go on calling it.
        try
        {
            LocalizationManager.CurrentLanguage = Language.Russian;
            Assert.Equal(30, Preferences.GetInt("ZUProjectCurrentLanguage"));
            // Setting the language it already has raises no event, so the count stays at 1; the
            // change to 15 then makes it 2.
            LocalizationManager.CurrentLanguage = Language.Russian;
            Assert.Equal(1, notices);
            LocalizationManager.CurrentLanguage = German;
            Assert.Equal(15, Preferences.GetInt("ZUProjectCurrentLanguage"));
            Assert.Equal(German, LocalizationManager.CurrentLanguage);
            Assert.Equal(2, notices);
            LocalizationManager.CurrentLanguage = Language.Portuguese;
            Assert.Equal(28, Preferences.GetInt("ZUProjectCurrentLanguage"));
        }
        finally { LocalizationManager.OnLanguageChanged.RemoveListener(count); }
    }

    /// <summary>
    /// Unknown as the asked language means the current one, while a known asked language wins over
    /// it. Tags match whatever their case, and the text between them is returned untrimmed. A
    /// supported language without a tag does not fall back to English: asking for English in a text
    /// with only a Russian part gives "No localization".
    /// </summary>
    [Theory]
    [InlineData("<en>Rifle</en><ru>Vintovka</ru>", Language.English, Language.Unknown, "Rifle")]
    [InlineData("<en>Rifle</en><RU>Vintovka</RU>", Language.Russian, Language.Unknown, "Vintovka")]
    [InlineData("<en>Rifle</en><Pt-Br> Fuzil </pT-bR>", Language.English, Language.Portuguese, " Fuzil ")]
    [InlineData("<en>Rifle</en>", Language.English, (Language)15, "Rifle")]          // unsupported: English
    [InlineData("<ru>Vintovka</ru>", Language.English, Language.English, "No localization")]
    [InlineData("Rifle", Language.English, Language.Unknown, "No localization")]
    [InlineData("", Language.Russian, Language.Unknown, "No localization")]
    public void One_languages_part_of_a_tagged_text(string text, Language current, Language asked, string expected)
    {
        using var data = new TestData();
        LocalizationManager.CurrentLanguage = current;
        Assert.Equal(expected, LocalizationManager.GetLocalized(text, asked));
        // A text without the wanted tag is an ordinary result and logs no error, unlike the
        // missing closing tag tested below.
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void A_missing_closing_tag_gives_the_rest_of_the_text_and_says_so()
    {
        using var data = new TestData();
        Assert.Equal("Gun and more", LocalizationManager.GetLocalized("<EN>Gun and more", Language.Unknown));
        // The message joins the whole tagged text and the name of the language looked up, here
        // English because Unknown was asked while English was current.
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Missing closing tag for <EN>Gun and more English");
    }

    [Fact]
    public void A_bundle_gives_the_current_language_then_English_then_no_localization()
    {
        using var data = new TestData();
        var empty = new LocalizedStringBundle();
        // A bundle made without entries starts with one empty string for each of the three
        // supported languages, which is why the conversions below find an entry.
        Assert.Equal(3, empty.StringsCount);
        foreach (var language in new[] { Language.English, Language.Russian, Language.Portuguese })
        {
            LocalizationManager.CurrentLanguage = language;
            Assert.Equal("", (string)empty);                       // empty entries, not "No localization"
        }

        var onlyOthers = Bundle(("Vintovka", Language.Russian), ("Gewehr", (Language)15));
        LocalizationManager.CurrentLanguage = Language.English;
        // There is neither an entry for the current language nor an English one to fall back on,
        // and the entries of other languages are not used instead.
        Assert.Equal("No localization", (string)onlyOthers);
        LocalizationManager.CurrentLanguage = Language.Russian;
        Assert.Equal("Vintovka", (string)onlyOthers);

        var withEnglish = Bundle(("Rifle", Language.English), ("", Language.Russian), ("Vintovka", Language.Russian));
        Assert.Equal("", (string)withEnglish);                     // the first Russian entry counts, even empty
        LocalizationManager.CurrentLanguage = Language.Portuguese;
        Assert.Equal("Rifle", (string)withEnglish);
        // The conversion to string accepts a null bundle, so a caller need not check for one
        // first.
        Assert.Equal("No localization", (string)(LocalizedStringBundle?)null);
    }

    [Fact]
    public void Adding_a_string_replaces_every_entry_of_its_language_at_the_end_and_copies_are_separate()
    {
        var original = Bundle(("a", Language.Russian), ("b", Language.English), ("c", Language.Russian));
        // GetString takes either an index or a language; here the index form feeds the constructor
        // all three entries in order.
        var copy = new LocalizedStringBundle(Enumerable.Range(0, original.StringsCount).Select(original.GetString));
        copy.AddString("d", Language.Russian);
        // Adding "d" removes both "a" and "c" and appends the new entry, so a, b, c becomes b, d.
        Assert.Equal(new[] { ("b", Language.English), ("d", Language.Russian) },
            Enumerable.Range(0, copy.StringsCount).Select(i => (copy.GetString(i).Value, copy.GetString(i).Language)));
        Assert.Equal(3, original.StringsCount);
        // The constructor makes new entry objects even from existing ones, so a later change to
        // one bundle's entry cannot show up in another.
        Assert.NotSame(original.GetString(0), new LocalizedStringBundle(new[] { original.GetString(0) }).GetString(0));
        // Asking for a language without an entry gives null here; the fallback to English belongs
        // to the conversion to string.
        Assert.Null(copy.GetString(Language.Portuguese));
        copy.Clear();
        Assert.Equal(0, copy.StringsCount);
    }

    /// <summary>
    /// The index order is English, Russian, Portuguese. An index on either side of that range gives
    /// Unknown and does not throw.
    /// </summary>
    [Theory]
    [InlineData(0, Language.English)]
    [InlineData(1, Language.Russian)]
    [InlineData(2, Language.Portuguese)]
    [InlineData(3, Language.Unknown)]
    [InlineData(-1, Language.Unknown)]
    public void Supported_languages_by_index(int index, Language expected)
        => Assert.Equal(expected, LocalizationManager.GetSupportedLanguage(index));

    [Fact]
    public void Localizators_follow_the_language_while_enabled_and_copies_follow_from_the_next_update()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var o = new SceneObject("Title");
        // The object stays inactive while its parts are added, so the bundle and the listener are
        // in place before the localizator is first enabled.
        o.SetActive(false);
        var label = o.Add<Label>();
        var localizator = o.Add<TextLocalizator>();
        localizator.localizedString = Bundle(("Map", Language.English), ("Karta", Language.Russian), ("Mapa", Language.Portuguese));
        var changes = 0;
        localizator.OnTextChanged.AddListener(_ => changes++);
        o.SetActive(true);
        Assert.Equal("Map", label.Text);

        var copyObject = new SceneObject("Copy");
        copyObject.SetActive(false);
        var copyLabel = copyObject.Add<Label>();
        copyLabel.Text = "old";
        // This component reads another localizator and has no bundle of its own, so its label
        // changes only when the source announces a new text.
        copyObject.Add<ReferencedTextLocalizator>().localizator = localizator;
        copyObject.SetActive(true);
        Assert.Equal("old", copyLabel.Text);                      // enabling fills nothing

        var switcher = new SceneObject("Button").Add<LanguageSwitcher>();
        switcher.language = Language.Russian;
        switcher.Switch();
        Assert.Equal("Karta", label.Text);
        Assert.Equal("Karta", copyLabel.Text);
        // One notice comes from the first filling on activation and one from the switch to
        // Russian.
        Assert.Equal(2, changes);

        o.SetActive(false);
        LocalizationManager.CurrentLanguage = Language.Portuguese;
        Assert.Equal("Karta", label.Text);                         // disabled: no longer following
        // Enabling reads the current language afresh, which catches up with the change missed
        // while the object was inactive.
        o.SetActive(true);
        Assert.Equal("Mapa", label.Text);
        // The property refreshes the labels at once, unlike the field used above. Portuguese is
        // current and the new bundle lacks it, so the English entry is shown.
        localizator.LocalizedString = Bundle(("Journal", Language.English));
        Assert.Equal("Journal", label.Text);
        Assert.Equal("Journal", copyLabel.Text);
    }

    [Fact]
    public void A_localizator_listens_once_however_often_it_is_switched_and_stops_listening_when_destroyed()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // Other listeners may already be on the shared event, so the test compares against this
        // count and not against zero.
        int before = LocalizationManager.OnLanguageChanged.ListenerCount;
        var o = new SceneObject("Marker label");
        var label = o.Add<Label>();
        o.Add<TextLocalizator>().localizedString = Bundle(("Map", Language.English), ("Karta", Language.Russian));
        // Each round must remove the listener it added; if disabling left it behind, the count
        // below would be higher than one more than before.
        for (int i = 0; i < 3; i++) { o.SetActive(false); o.SetActive(true); }
        Assert.Equal(before + 1, LocalizationManager.OnLanguageChanged.ListenerCount);
        LocalizationManager.CurrentLanguage = Language.Russian;
        Assert.Equal("Karta", label.Text);

        // The object is destroyed while inactive, so this also covers the case where disabling had
        // already happened before the destruction.
        o.SetActive(false);
        EngineObject.DestroyNow(o);
        Assert.Equal(before, LocalizationManager.OnLanguageChanged.ListenerCount);
        LocalizationManager.CurrentLanguage = Language.English;   // nothing left to tell
        // The label keeps its last text, which shows that no leftover listener wrote to it after
        // the language changed.
        Assert.Equal("Karta", label.Text);
    }
}
