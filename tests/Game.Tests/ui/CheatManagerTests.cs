/*
 * Checks how a console line is cut into words and when it is entered, on a bare field and
 * CheatManager without a level. Losing the focus and calling EnterCheat both lead to
 * OnCheatEntered, which must fire once per line.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;

namespace Fallow.Game.Tests.ui;

public class CheatManagerTests
{
    /// <summary>
    /// Every separator cuts, so n separators give n + 1 words: ", a " has three and yields four,
    /// three of them empty.
    /// </summary>
    [Theory]
    [InlineData("coins.tweak.mopdyr 500", new[] { "coins.tweak.mopdyr", "500" })]
    [InlineData("coins.tweak.mopdyr  500", new[] { "coins.tweak.mopdyr", "", "500" })]
    [InlineData("coins.tweak.mopdyr,500", new[] { "coins.tweak.mopdyr", "500" })]
    [InlineData(", a ", new[] { "", "", "a", "" })]
    public void A_line_splits_at_every_blank_and_comma_keeping_empty_words(string line, string[] words)
        => Assert.Equal(words, CheatManager.Split(line));

    [Fact]
    public void Ending_an_edit_enters_the_line_once_and_empties_the_field()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Console");
        var field = o.Add<InputField>();
        var console = o.Add<CheatManager>();
        host.Step();
        var lines = new List<string>();
        console.OnCheatEntered.AddListener((words, answer) => { lines.Add(string.Join("|", words)); answer("seen"); });
        field.OnFocus();
        field.Text = "frm.tweak.mopdyr on";
        field.OnBlur();
        Assert.Equal(new[] { "frm.tweak.mopdyr|on" }, lines);
        Assert.Equal("", field.Text);
        Assert.False(field.IsFocused);

        field.OnFocus();
        // EnterCheat drops the focus itself, and a lost focus also enters a line, so a second
        // entry could follow from the one call.
        console.EnterCheat("typed from code");                  // taking the focus away enters nothing more
        Assert.Equal(new[] { "frm.tweak.mopdyr|on", "typed|from|code" }, lines);
        Assert.False(field.IsFocused);
    }
}
