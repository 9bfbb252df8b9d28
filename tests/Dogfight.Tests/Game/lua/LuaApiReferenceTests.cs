/*
 * Keeps the script API documentation in step with the code and proves that its tutorial works.
 * LuaApiReference and LuaEditorTypes generate the texts, and the tests compare the files under
 * docs with them as whole strings, so a changed binding or screen fails here until the files are
 * regenerated. Other tests walk the same list of types to demand a description for each member,
 * and check that the bindings are found and allowed by the policy. The tutorial test runs a whole
 * game from a bucket and presses the button the script made.
 */
using Dogfight.Engine;
using Dogfight.Engine.UI;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

// The reference builds the screens to list their objects, so it runs with the other tests of the world.
public sealed class LuaApiReferenceTests
{
    [Fact]
    public void The_committed_reference_is_what_the_bindings_and_the_screens_describe_now()
    {
        var committed = File.ReadAllText(Path.Combine(PublishRepository.Root, "docs", "script-api.md"));
        string current;
        // The text leaves the block in a local, so the game is already disposed when the
        // comparison below runs.
        using (new HeadlessGame())
        {
            current = LuaApiReference.Markdown();
        }

        // A plain equality inside Assert.True lets the failure show the command to run instead of
        // a long text difference.
        Assert.True(
            committed == current,
            $"docs/script-api.md is not current; regenerate it with: {LuaApiReference.RegenerateCommand}");
        // Being current does not prove that the screens were listed, so one known object with its
        // three components is looked for as well.
        Assert.Contains("    - `StartButton`: [RectTransform](#csrecttransform), [Image](#csimage), [Button](#csbutton)", current);
    }

    [Fact]
    public void The_committed_editor_types_are_current_parse_as_lua_and_declare_every_member()
    {
        var committed = File.ReadAllText(Path.Combine(PublishRepository.Root, "docs", LuaEditorTypes.RelativePath));

        Assert.True(
            committed == LuaEditorTypes.Definitions(),
            $"docs/{LuaEditorTypes.RelativePath} is not current; regenerate it with: {LuaApiReference.RegenerateCommand}");
        // Check returns null when the text parses, and anything else is a syntax error in the
        // generated Lua.
        Assert.Null(Dogfight.Publish.LuaSyntax.Check(System.Text.Encoding.UTF8.GetBytes(committed)));
        Assert.StartsWith("---@meta\n", committed, StringComparison.Ordinal);
        foreach (var type in LuaApiReference.Types())
        {
            Assert.Contains($"---@field {type.Name} CS.{type.Name}\n", committed, StringComparison.Ordinal);
            foreach (var m in LuaApiReference.Members(type))
            {
                // Static methods are declared with a dot and instance methods with a colon, so the
                // static Of on Text must appear as "function CS_Text.Of(". Properties appear as a
                // field line instead.
                var declared = m.IsMethod ? $"function CS_{type.Name}{(m.IsStatic ? "." : ":")}{m.Name}(" : $"---@field {m.Name} ";
                Assert.Contains(declared, committed, StringComparison.Ordinal);
            }
        }

        // These two samples pin how types are translated: a parameter that may be nil, a result
        // that may be nil, and a callback with a typed argument.
        Assert.Contains("---@param object CS.GameObject|nil\n---@return CS.Text?\nfunction CS_Text.Of(object) end", committed, StringComparison.Ordinal);
        Assert.Contains("---@param listener fun(isOn: boolean)\n", committed, StringComparison.Ordinal);
    }

    [Fact]
    public void The_tutorial_button_published_in_a_signed_bucket_shows_its_message_when_pressed()
    {
        // The bucket is declared before the run, so it is disposed after it and outlives every
        // request the game makes.
        using var bucket = new HostileBucket("UIStartPanel", LuaApiReference.WithTutorial);
        using var run = new GameRun(PlatformKind.Wechat, bucket: bucket.Bucket);
        // Reaching the scene is not enough, because the button exists only once the panel's script
        // has run, so both are awaited.
        run.StepUntilAnswered(() => run.World.Scenes.CurrentSceneName == FrameStartScene.Name && run.World.Find("HelloButton") is not null);
        run.Step(2);
        var note = run.World.Find("HelloText")!.GetComponent<Text>()!;
        Assert.Equal(string.Empty, note.Content);

        // Pressed as the player does: the mouse over the button, down for a frame, up again.
        var button = run.World.Find("HelloButton")!.GetComponent<RectTransform>()!.ScreenRect(run.World.Input.ScreenSize);
        // Screen Y grows downwards here, so a small Y means near the top.
        Assert.True(button.X > run.World.Input.ScreenSize.X / 2 && button.Y < run.World.Input.ScreenSize.Y / 4, $"the button sits top right: {button}");
        run.World.Input.MousePosition = button.Center;
        // Each input state gets a frame of its own. Setting the button down and up without a step
        // between them would leave no frame in which the game sees it held.
        run.Step();
        run.World.Input.SetMouseButton(true);
        run.Step();
        run.World.Input.SetMouseButton(false);
        run.Step(2);

        Assert.Equal(LuaApiReference.TutorialMessage, note.Content);
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Problems are collected in one list and reported together, so a single run shows every
    /// binding that still needs work.
    /// </summary>
    [Fact]
    public void Every_binding_describes_itself_each_member_and_each_parameter()
    {
        var missing = new List<string>();
        // Type names used in the docs are resolved against this set, which lets a binding mention
        // another bound type.
        var names = LuaApiReference.Types().Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var type in LuaApiReference.Types())
        {
            if (string.IsNullOrWhiteSpace(type.Summary))
            {
                missing.Add($"CS.{type.Name}: no .Summary(...) in its binding");
            }

            foreach (var member in LuaApiReference.Members(type))
            {
                var where = $"CS.{type.Name}.{member.Name}";
                if (string.IsNullOrWhiteSpace(member.Description))
                {
                    missing.Add($"{where}: no .Doc(\"what it does\", \"name: type\", ...) after it in its binding");
                }
                else if (member.IsMethod && member.Parameters.Count != member.MaxArguments)
                {
                    // The documented parameters are counted against the largest number of
                    // arguments the method takes, so optional ones need a name too.
                    missing.Add($"{where}: takes up to {member.MaxArguments} arguments but its .Doc names {member.Parameters.Count}");
                }
                else if (!member.IsMethod && member.Parameters.Count != 0)
                {
                    missing.Add($"{where}: a property's .Doc takes no parameters");
                }
                else if (!member.IsMethod && member.Returns is null)
                {
                    missing.Add($"{where}: no .Returns(\"type\") after its .Doc");
                }

                try
                {
                    // The results are thrown away; only the FormatException for a type that cannot
                    // be translated matters.
                    _ = member.Returns is { } r ? LuaEditorTypes.TypeOf(r, names) : null;
                    // Select is lazy, so ToList is what makes the translation run inside the try.
                    _ = member.Parameters.Select(p => LuaEditorTypes.Parameter(p, names)).ToList();
                }
                catch (FormatException e)
                {
                    missing.Add($"{where}: {e.Message}");
                }
            }
        }

        Assert.True(missing.Count == 0, string.Join('\n', missing));
    }

    [Fact]
    public void Every_binding_is_found_and_opened_without_a_list_to_edit()
    {
        var names = LuaBindings.All.Select(b => b.Name).ToList();
        var policy = ExampleGenConfig.Policy;

        Assert.Contains("GameObject", names);
        Assert.Contains("UITrapPanel", names);
        Assert.Contains("WXAdverts", names);
        // Scripts reach a binding by name under CS, so two bindings with one name would clash.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(LuaBindings.All, b => Assert.True(policy.IsTypeAllowed(b.ClrType), b.Name));
        Assert.Contains(LuaApiReference.Types(), t => t.Name == "Debug");
        // A type that must stay out of reach shows that the policy does not simply allow
        // everything.
        Assert.False(policy.IsTypeAllowed(typeof(File)));
    }
}
