/*
 * Checks the static test of scripts against the members open to them: unknown types, unknown
 * members and impossible argument counts are reported with line and closest name. The theory calls
 * the checker on short sources, and the other two tests go through the publish command line, once
 * with a broken script and once with the repository's own content.
 */
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Tools.Publish;

public sealed class ScriptMemberCheckTests
{
    /// <summary>
    /// A null expectation means no problem may be reported. The argument rows follow Lua: a call in
    /// last place can give any number of values, one in an earlier place or in parentheses gives
    /// exactly one. So (self, 'a', 'b', g()) is 3 or more and too many for 2, (self, f(), g()) can
    /// still be 2, and (self, (f())) is exactly 2 and too few for 3.
    /// </summary>
    [Theory]
    [InlineData("CS.Text.Of(x).Contnet = 'a'", "s:1: CS.Text.Of(...).Contnet: CS.Text.Of(...) has no member 'Contnet' (closest: Content)")]
    [InlineData("local o = CS.GameObjekt.Find('a')", "s:1: CS.GameObjekt: no type of that name is open to scripts (closest: GameObject)")]
    [InlineData("CS.GameObject.Fnd('a')", "s:1: CS.GameObject.Fnd: CS.GameObject has no static member 'Fnd' (closest: Find)")]
    [InlineData("CS.GameObject.Find('a', 'b')", "s:1: CS.GameObject.Find: takes 1 argument, given 2")]
    [InlineData("x = 1\nCS.Button.Of(x):AddListener()", "s:2: CS.Button.Of(...):AddListener: takes 1 argument, given 0")]
    [InlineData("CS.RectTransform.Of(o):Place(1, 2,\n 3)", "s:1: CS.RectTransform.Of(...):Place: takes 6 arguments, given 3")]
    [InlineData("CS.UI.Panel(self, 'a', 'b', g())", "s:1: CS.UI.Panel: takes 2 arguments, given 3 or more")]
    [InlineData("CS.UI.Panel(self, f(), g())", null)]
    [InlineData("CS.Button.Of(x).Transform:Find('a').GameObject.Nmae", "s:1: CS.Button.Of(...).Transform:Find(...).GameObject.Nmae: CS.Button.Of(...).Transform:Find(...).GameObject has no member 'Nmae' (closest: Name)")]
    [InlineData("CS.Button.Of(x).Interactable.Foo = 1", null)]
    [InlineData("CS.Text.Of(x).SetColor(t, 1, 2)", "s:1: CS.Text.Of(...).SetColor: takes 3 to 4 arguments, given 2")]
    [InlineData("CS.UI.Text(self, 'a', f())", null)]
    [InlineData("CS.UI.Text(self, 'a', (f()))", null)]
    [InlineData("CS.UI.Text(self, (f()))", "s:1: CS.UI.Text: takes 3 arguments, given 2")]
    [InlineData("CS.Debug.Log 'x' CS.Debug.Log { 1 }", null)]
    [InlineData("-- CS.Nope.X()\nlocal s = \"CS.Nope\" .. [[CS.Nope\n]] --[==[ CS.Nope ]==]", null)]
    [InlineData("CS.Button.Of(x).GameObject:SetActive(true) CS.LuaTimerTicker.Instance:onece(1, f)", null)]
    [InlineData("local t = CS[name] t.Whatever()", null)]
    public void Names_no_binding_has_and_argument_counts_a_binding_rules_out_are_reported_with_the_closest_name(string source, string? expected)
    {
        // The first argument is the name put before the line number, which is why the expected
        // texts begin with "s:".
        var problems = ScriptMemberCheck.Check("s", source);

        if (expected is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Equal([expected], problems);
        }
    }

    [Fact]
    public void Check_refuses_a_script_that_names_a_missing_member_with_its_file_and_line_and_writes_nothing()
    {
        // The second write replaces the small bucket's valid script of that name, so the misspelt
        // member is the one thing wrong with the sources.
        using var temp = new PublishTempFolder().WithSmallBucket()
            .With("scripts/UIStartPanel.lua.txt", "function loaded()\n  CS.Text.Of(x).Contnet = 'hi'\nend\n");
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = PublishCommandLine.Run(["--check", "--content", temp.Content], output, error);

        Assert.Equal(PublishCommandLine.SourcesRefused, code);
        // The member stands on the second line of the script, and the message has to carry that
        // line behind the file name.
        Assert.Contains("UIStartPanel.lua.txt:2: CS.Text.Of(...).Contnet: CS.Text.Of(...) has no member 'Contnet' (closest: Content)", error.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("refused: ", error.ToString(), StringComparison.Ordinal);
        // The bucket folder is created by writing alone, so its absence shows that a check leaves
        // the disk as it was.
        Assert.False(Directory.Exists(temp.Bucket));
    }

    [Fact]
    public void The_shipped_scripts_name_only_what_the_bindings_have()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = PublishCommandLine.Run(["--check", "--content", PublishRepository.Content], output, error);

        // Uses True rather than Equal so that a failure prints the list of refused scripts instead
        // of two exit codes.
        Assert.True(code == PublishCommandLine.Done, error.ToString());
    }
}
