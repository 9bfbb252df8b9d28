/*
 * Keeps the script API reference in step with the bindings it is generated from: the committed
 * Markdown must equal the generated text, each description must be complete, and the generator's
 * policy must admit the bound types. The tests read only static descriptions, so no game is
 * started.
 */
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Lua;

public sealed class LuaApiReferenceTests
{
    [Fact]
    public void The_committed_reference_is_what_the_bindings_describe_now()
    {
        var committed = File.ReadAllText(Path.Combine(PublishRepository.Root, "docs", "script-api.md"));

        // An exact string comparison, so a difference in line endings alone also fails; the
        // message gives the command that regenerates the document.
        Assert.True(
            committed == LuaApiReference.Markdown(),
            $"docs/script-api.md is not current; regenerate it with: {LuaApiReference.RegenerateCommand}");
    }

    [Fact]
    public void Every_binding_describes_itself_each_member_and_each_parameter()
    {
        // Gaps are collected and reported together, so one run shows all that has to be
        // documented.
        var missing = new List<string>();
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
                    // The count checks below are skipped for an undescribed member, which gives
                    // one message instead of two.
                    missing.Add($"{where}: no .Doc(\"what it does\", \"name: type\", ...) after it in its binding");
                }
                else if (member.IsMethod && member.Parameters.Count != member.MaxArguments)
                {
                    missing.Add($"{where}: takes up to {member.MaxArguments} arguments but its .Doc names {member.Parameters.Count}");
                }
                else if (!member.IsMethod && member.Parameters.Count != 0)
                {
                    missing.Add($"{where}: a property's .Doc takes no parameters");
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
        // Scripts reach a type by its name under CS, so two bindings must not share one.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(LuaBindings.All, b => Assert.True(policy.IsTypeAllowed(b.ClrType), b.Name));
        Assert.Contains(LuaApiReference.Types(), t => t.Name == "Debug");
        // The counter-check: a policy that allowed every type would pass the line above it but not
        // this one.
        Assert.False(policy.IsTypeAllowed(typeof(File)));
    }
}
