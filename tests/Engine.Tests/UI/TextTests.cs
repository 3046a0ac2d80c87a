/*
 * Checks text from font metrics up to drawn runs: loading a font, breaking and aligning lines with
 * TextLayout, and the Label that puts a layout into the UI draw list. The layout tests need no
 * host; they call Build with Settings and read Lines and Chars, where a line's First is an index
 * into Chars. Build is called repeatedly on one TextLayout, and the results read are those of the
 * latest call. Expected positions are derived from the font's own metrics and from measured
 * widths, not written as fixed pixels.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Drawing;
using Fallow.Engine.UI.Text;

namespace Fallow.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void The_shipped_font_maps_latin_and_cyrillic_and_gives_real_metrics()
    {
        var font = UiFont.Default;
        Assert.True(font.IsLoaded);
        Assert.Equal(2048, font.UnitsPerEm);
        // The descender is negative because it is measured from the baseline downwards.
        Assert.True(font.Ascender > 0 && font.Descender < 0);
        foreach (var cp in new[] { 'A', 'z', 'Ж', 'я', 'Ё', '№', 'é' })
        {
            int g = font.Glyph(cp);
            Assert.True(g > 0, $"no glyph for {(char)cp}");
            Assert.True(font.Advance(g) > 0);
        }
        // Unequal advances show that real per-glyph widths are read, not one width for all.
        Assert.True(font.Advance(font.Glyph('W')) > font.Advance(font.Glyph('i')));
        Assert.Equal(0, font.Glyph(0x4E2D));      // not in the font: the missing glyph
        // Fails if the bold font silently falls back to the regular one.
        Assert.NotEqual(font.Advance(font.Glyph('a')), UiFont.DefaultBold.Advance(UiFont.DefaultBold.Glyph('a')));
    }

    [Fact]
    public void A_damaged_font_file_is_an_error_line_and_a_stand_in()
    {
        // The log is static: clearing it makes the error count below start from zero, and the
        // console is muted for the expected error until the finally block turns it on again.
        Fallow.Engine.Platform.Log.ToConsole = false;
        Fallow.Engine.Platform.Log.Clear();
        var path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.ttf");
        File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 9, 0, 0 });
        try
        {
            var font = UiFont.Load(path);
            // Load reports failure through IsLoaded and the log instead of throwing, and the
            // returned font still gives usable widths to a layout.
            Assert.False(font.IsLoaded);
            Assert.Equal(1, Fallow.Engine.Platform.Log.ErrorCount);
            var layout = new TextLayout();
            layout.Build("still lays out", Settings(font, 1000));
            Assert.True(layout.PreferredWidth > 0);
        }
        finally { File.Delete(path); Fallow.Engine.Platform.Log.ToConsole = true; }
    }

    /// <summary>
    /// The rectangle is 100 high whatever the width, a number the vertical alignment check relies
    /// on. Rich text is on, so colour tags in the strings are parsed.
    /// </summary>
    static TextSettings Settings(UiFont font, float width, TextAnchor align = TextAnchor.UpperLeft, bool wrap = true) => new()
    {
        Font = font, Size = 20, LineSpacing = 1, Alignment = align, Wrap = wrap, RichText = true, Color = Color.White,
        Rect = new UiRect(0, 0, width, 100),
    };

    [Fact]
    public void Words_wrap_at_spaces_and_long_words_break_inside()
    {
        var font = UiFont.Default;
        var l = new TextLayout();
        // Measured without wrapping first, so the wrap width below can be a share of the real
        // width and does not depend on the font's exact metrics.
        l.Build("Здоровье и патроны", Settings(font, float.PositiveInfinity, wrap: false));
        float full = l.PreferredWidth;
        Assert.Single(l.Lines);

        l.Build("Здоровье и патроны", Settings(font, full * 0.7f));
        Assert.Equal(2, l.Lines.Count);
        Assert.Equal('п', l.Chars[l.Lines[1].First].Codepoint);   // the last word went down whole
        Assert.True(l.Lines[0].Width <= full * 0.7f);
        Assert.Equal(2 * l.LineHeight, l.PreferredHeight, 3);
        // The preferred width ignores wrapping: it is still that of the text on one line, while
        // the preferred height counts the wrapped lines.
        Assert.Equal(full, l.PreferredWidth, 3);

        // There is no space to break at, so the break has to fall between letters; the 0.01 below
        // allows for float rounding.
        l.Build("Непереносимоедлинноеслово", Settings(font, 60));
        Assert.True(l.Lines.Count > 2);
        foreach (var line in l.Lines) Assert.True(line.Width <= 60.01f);

        // The closing newline opens a third, empty line.
        l.Build("one\ntwo\n", Settings(font, 500));
        Assert.Equal(3, l.Lines.Count);
    }

    [Fact]
    public void Alignment_places_lines_and_colour_tags_colour_their_characters()
    {
        var font = UiFont.Default;
        var l = new TextLayout();
        l.Build("ab", Settings(font, 200, TextAnchor.MiddleRight));
        float w = l.Lines[0].Width;
        Assert.Equal(200 - w, l.Chars[0].Pen.X, 2);
        float asc = font.Ascender * l.Scale;
        // The single line is centred in a height of 100 and y points up: half the spare height
        // comes off the top, then the ascender leads down to the baseline. With a line height of
        // 24 the spare half would be 38 and the line's top at 62.
        Assert.Equal(100 - (100 - l.LineHeight) / 2 - asc, l.Lines[0].Baseline, 2);

        l.Build("HP <color=#FF0000>low</color> <color=lime>ok</color> <b>x</b>", Settings(font, 1000));
        var text = new string(l.Chars.Select(c => (char)c.Codepoint).ToArray());
        Assert.Equal("HP low ok <b>x</b>", text);                 // only colour tags are understood
        Assert.Equal(Color.White, l.Chars[0].Color);
        // Indices count the characters left after colour tags are removed: "HP " takes 0 to 2,
        // "low" starts at 3, "ok" at 7, and 9 is the space after the closing tag, back in the
        // default colour.
        Assert.Equal(new Color(1, 0, 0), l.Chars[3].Color);
        Assert.Equal(new Color(0, 1, 0), l.Chars[7].Color);
        Assert.Equal(Color.White, l.Chars[9].Color);

        // A colour name that is not known leaves the tag in the text as ordinary characters, so
        // nothing typed disappears.
        l.Build("<color=nonsense>x", Settings(font, 1000));
        Assert.Equal("<color=nonsense>x".Length, l.Chars.Count);
    }

    [Fact]
    public void A_label_reports_preferred_size_and_draws_its_text_in_runs_of_one_colour()
    {
        using var host = new HeadlessHost();
        new UiFixture(host);
        var canvas = UiFixture.Canvas();
        var r = RectTransform.Create("label", canvas.Transform);
        r.SizeDelta = new Vector2(120, 100);
        var label = r.Object.Add<Label>();
        label.fontSize = 16;
        label.Text = "Rich <color=red>text</color> wraps in a narrow box";
        host.Step();
        Assert.True(label.PreferredWidth > 120);
        Assert.True(label.PreferredHeight > label.Layout.LineHeight * 1.5f);
        var list = UiSystem.DrawList;
        // Spaces take up width but draw nothing, so they are missing from the drawn text.
        Assert.Equal("Richtextwrapsinanarrowbox", list.TextOf(label));
        // A command holds an index into the list's Runs, so commands are filtered by kind and
        // source before the lookup.
        var runs = list.Commands.Where(c => c.Kind == UiCommandKind.Text && c.Source == label).Select(c => list.Runs[c.Index]).ToList();
        // One run before the red word, the word itself, and one after: line breaks do not split a
        // run, a change of colour does.
        Assert.Equal(3, runs.Count);
        Assert.Equal(new Color(1, 0, 0), runs[1].Color);
        label.truncate = true;
        // Room for 1.2 lines holds one whole line; the second would be cut, so truncation drops
        // it.
        r.SizeDelta = new Vector2(120, label.Layout.LineHeight * 1.2f);
        host.Step();
        Assert.Equal(1, label.Layout.VisibleLines);
    }
}
