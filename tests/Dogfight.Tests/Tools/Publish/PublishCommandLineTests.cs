/*
 * Runs the publish command line inside the test process and checks its exit codes, its messages
 * and what it leaves on disk. Each test calls the Run helper, which captures both output streams
 * as text. Tests that need sources or key files make them in a temporary folder that is removed
 * when the test ends.
 */
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Tools.Publish;

public sealed class PublishCommandLineTests
{
    [Fact]
    public void Help_lists_the_options_and_the_exit_codes()
    {
        var (code, output, _) = Run("--help");

        Assert.Equal(PublishCommandLine.Done, code);
        Assert.Contains("--development-key", output, StringComparison.Ordinal);
        Assert.Contains("keygen", output, StringComparison.Ordinal);
        Assert.Contains("Exit codes: 0 done, 1 a source was refused", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Attributes take only constants, so the upper-case words OUT, EXISTING and MISSING stand for
    /// paths that the test fills in once its temporary folder exists.
    /// </summary>
    [Theory]
    [InlineData(PublishCommandLine.UsageError, "give --out DIR with --key FILE")]
    [InlineData(PublishCommandLine.UsageError, "give --out DIR with --key FILE", "--out", "OUT")]
    [InlineData(PublishCommandLine.UsageError, "give --out DIR with --key FILE", "--out", "OUT", "--development-key", "--key", "MISSING")]
    [InlineData(PublishCommandLine.UsageError, "--check takes only --content", "--check", "--out", "OUT")]
    [InlineData(PublishCommandLine.UsageError, "--publish-version must be a positive integer", "--out", "OUT", "--development-key", "--publish-version", "0")]
    [InlineData(PublishCommandLine.UsageError, "Unrecognized command or argument '--frobnicate'", "--frobnicate")]
    [InlineData(PublishCommandLine.UsageError, "cannot read the key", "--out", "OUT", "--key", "MISSING")]
    [InlineData(PublishCommandLine.SourcesRefused, "UIStartPanel.lua.txt:2: does not compile", "--check")]
    [InlineData(PublishCommandLine.SourcesRefused, "UIStartPanel.lua.txt:2: does not compile", "--out", "OUT", "--development-key")]
    [InlineData(PublishCommandLine.WriteFailed, "cannot write", "keygen", "EXISTING")]
    public void Mistakes_end_with_their_exit_code_and_a_message_naming_them(int expected, string message, params string[] args)
    {
        // The second With overwrites the good panel script with one whose error is on its second
        // line, hence the ":2:" in the expected messages.
        using var temp = new PublishTempFolder().WithSmallBucket().With("scripts/UIStartPanel.lua.txt", "-- broken\nfunction (\n");
        // This makes the keygen row's target a file that is already there, which must end as a
        // failed write.
        File.WriteAllText(temp.KeyFile, "exists already");
        var withPaths = args.Select(a => a switch { "OUT" => temp.Bucket, "EXISTING" => temp.KeyFile, "MISSING" => temp.KeyFile + ".missing", _ => a }).ToList();
        // Every row but keygen also gets --content, so the row without arguments really runs with
        // --content alone.
        if (!args.Contains("keygen"))
        {
            withPaths.AddRange(["--content", temp.Content]);
        }

        var (code, _, error) = Run([.. withPaths]);

        // Assert.True is used instead of Equal so that a wrong code shows the error text as well.
        Assert.True(code == expected, $"exit {code}; stderr:\n{error}");
        Assert.Contains(message, error, StringComparison.Ordinal);
        // No mistake may leave a bucket folder behind, even when --out was given and the sources
        // were refused.
        Assert.False(Directory.Exists(temp.Bucket));
    }

    [Fact]
    public void A_real_publish_signs_with_ones_own_key_and_a_check_passes_on_good_sources()
    {
        using var temp = new PublishTempFolder().WithSmallBucket();
        // What keygen prints is kept, because the comparison below takes it, trimmed, as the key.
        var (keygen, printed, _) = Run("keygen", temp.KeyFile);
        Assert.Equal(PublishCommandLine.Done, keygen);

        Assert.Equal(PublishCommandLine.Done, Run("--check", "--content", temp.Content).Code);
        var (code, output, error) = Run("--content", temp.Content, "--out", temp.Bucket, "--key", temp.KeyFile, "--publish-version", "42");

        Assert.True(code == PublishCommandLine.Done, error);
        Assert.Contains("version 42", output, StringComparison.Ordinal);
        // Building the same content again at version 42 must show no difference from the bucket on
        // disk.
        Assert.Empty(BucketPublisher.Compare(BucketPublisher.Build(temp.Content, 42), temp.Bucket, printed.Trim()));
        // Sources and key are unchanged and only the version drops, so 41 against the 42 on disk
        // is the sole reason for refusal.
        var (older, _, refusal) = Run("--content", temp.Content, "--out", temp.Bucket, "--key", temp.KeyFile, "--publish-version", "41");
        Assert.Equal(PublishCommandLine.UsageError, older);
        Assert.Contains("older than version 42 already in", refusal, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = PublishCommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
