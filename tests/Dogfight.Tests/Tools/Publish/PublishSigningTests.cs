/*
 * Checks that publishing is repeatable: signatures depend only on key and message, equal sources
 * give equal bytes, and the version moves only when the scripts change. The signing tests call the
 * deterministic signer directly, first against a known vector and then against the platform's own
 * verification. The publishing tests build and write a small bucket in a temporary folder and
 * compare the files or ask for the next version.
 */
using System.Security.Cryptography;
using System.Text;
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Tools.Publish;

public sealed class PublishSigningTests
{
    [Fact]
    public void Signatures_follow_the_deterministic_nonce_of_the_published_test_vector()
    {
        // The P-256 / SHA-256 vector for the message "sample".
        using var key = ECDsa.Create(new ECParameters
        {
            Curve = ECCurve.NamedCurves.nistP256,
            D = Convert.FromHexString("C9AFA9D845BA75166B5C215767B1D6934E50C3DB36E89B127B8A622B120F6721"),
            Q = new ECPoint
            {
                X = Convert.FromHexString("60FED4BA255A9D31C961EB74C6356D68C049B8923B61FA6CE669622E60F29FB6"),
                Y = Convert.FromHexString("7903FE1008B8BC99A41AE9E95628BC64F2F1B20C2D7E9F5177A3C294D4462299"),
            },
        });

        // The expected value is r followed by s, 32 bytes each, with no DER wrapping. A signer
        // that drew a random nonce would give another value on every run.
        var signature = DeterministicEcdsa.SignData(key, Encoding.ASCII.GetBytes("sample"));

        Assert.Equal(
            "EFD48B2AACB6A8FD1140DD9CD45E81D69D2C877B56AAF991C34D0EA84EAF3716"
            + "F7CB1C942D657C41D436C7A1B6E29F65F3E900DBB9AFF4064DC4AB2F843ACDA8",
            Convert.ToHexString(signature));
    }

    [Fact]
    public void Deterministic_signatures_verify_and_differ_by_message_and_key()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The fixed seed gives the same messages on every run, so a failure can be repeated.
        // Lengths run from 0 to 299, which lets the empty message occur too.
        var random = new Random(6979);
        // Enough messages that some r or s has a leading zero byte, which the fixed 32 bytes must keep.
        for (var i = 0; i < 400; i++)
        {
            var message = new byte[random.Next(0, 300)];
            random.NextBytes(message);

            var signature = DeterministicEcdsa.SignData(key, message);

            // VerifyData expects the fixed 64-byte form by default, so a signature shortened by a
            // dropped leading zero would fail here.
            Assert.True(key.VerifyData(message, signature, HashAlgorithmName.SHA256));
            Assert.Equal(signature, DeterministicEcdsa.SignData(key, message));
            Assert.NotEqual(signature, DeterministicEcdsa.SignData(other, message));
        }
    }

    [Fact]
    public void The_same_sources_version_and_key_publish_to_the_same_bytes()
    {
        using var temp = new PublishTempFolder().WithSmallBucket();
        SigningKey.Generate(temp.KeyFile);
        using var key = SigningKey.Load(temp.KeyFile);
        var first = Path.Combine(temp.Path, "first");
        var second = Path.Combine(temp.Path, "second");

        BucketPublisher.Write(BucketPublisher.Build(temp.Content, 1798000000), first, key);
        BucketPublisher.Write(BucketPublisher.Build(temp.Content, 1798000000), second, key);

        // The snapshots include the signature files, so this also fails if signing the same
        // manifest twice gives different bytes.
        Assert.Equal(Snapshot(first), Snapshot(second));
        Assert.Contains("\"version\": 1798000000", File.ReadAllText(Path.Combine(first, "FrameLuaCode/OV/manifest.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_publish_keeps_the_version_when_nothing_changed_and_moves_it_forward_when_something_did()
    {
        using var temp = new PublishTempFolder().WithSmallBucket();
        using var key = SigningKey.LoadDevelopment();
        var now = DateTimeOffset.FromUnixTimeSeconds(1798000000);
        // No bucket exists yet, so the version is simply the clock in Unix seconds.
        Assert.Equal(1798000000, BucketPublisher.NextVersion(temp.Content, temp.Bucket, now));
        BucketPublisher.Write(BucketPublisher.Build(temp.Content, 1798000000), temp.Bucket, key);

        // The clock is a day on, but the sources still make the manifests in the bucket, so their
        // version is kept.
        Assert.Equal(1798000000, BucketPublisher.NextVersion(temp.Content, temp.Bucket, now.AddDays(1)));

        temp.With("scripts/UIStartPanel.lua.txt", "-- changed\n");
        // The changed script alters a manifest, so the clock counts again: 1798000000 + 86400 =
        // 1798086400.
        Assert.Equal(1798086400, BucketPublisher.NextVersion(temp.Content, temp.Bucket, now.AddDays(1)));
        // A clock behind the last publish still gives a newer version.
        Assert.Equal(1798000001, BucketPublisher.NextVersion(temp.Content, temp.Bucket, now.AddDays(-1)));
    }

    /// <summary>
    /// Keys are paths relative to the root, so two buckets in different folders compare equal when
    /// their files do. Hex text makes a mismatch readable in the test output.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f), f => Convert.ToHexString(File.ReadAllBytes(f)));
}
