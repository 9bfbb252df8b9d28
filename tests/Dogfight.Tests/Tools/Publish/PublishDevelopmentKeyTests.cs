/*
 * Checks where the development signing key is accepted and where it is refused. Refusal judges a
 * server address together with a public key and gives null for acceptance or a message for the
 * user, while loading the same key from a file for a real publish must throw.
 */
using System.Security.Cryptography;
using Dogfight.Game;
using Dogfight.Publish;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Tools.Publish;

public class PublishDevelopmentKeyTests
{
    /// <summary>
    /// The host 127.0.0.1.example.test only begins like a loopback address, so matching by prefix
    /// would wrongly accept it.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("http://127.0.0.1:5000/", true)]
    [InlineData("https://localhost:8443/", true)]
    [InlineData("https://[::1]:8443/", true)]
    [InlineData("https://cdn.example.test/game/", false)]
    [InlineData("https://127.0.0.1.example.test/", false)]
    [InlineData("https://10.0.0.5/", false)]
    public void The_development_key_is_trusted_only_for_a_bucket_on_this_machine(string serverPath, bool trusted)
    {
        // The added line break shows that the key is still recognised with one at its end.
        var refusal = DevelopmentKey.Refusal(serverPath, DevelopmentKey.PublicKey + "\n");

        Assert.Equal(trusted, refusal is null);
        if (refusal is not null)
        {
            Assert.Contains("publish keygen", refusal, StringComparison.Ordinal);
            Assert.Contains(serverPath, refusal, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_key_of_ones_own_is_trusted_anywhere()
    {
        using var own = ECDsa.Create(ECCurve.NamedCurves.nistP256);

        Assert.Null(DevelopmentKey.Refusal("https://cdn.example.test/", SigningKey.PublicKeyText(own)));
    }

    [Fact]
    public void A_real_publish_refuses_the_development_key_given_as_a_key_file()
    {
        using var temp = new PublishTempFolder();
        // The key is exported to an ordinary PEM file, so only its content can give it away.
        using (var dev = SigningKey.LoadDevelopment())
        {
            File.WriteAllText(temp.KeyFile, dev.ExportPkcs8PrivateKeyPem());
        }

        var refused = Assert.Throws<SigningKeyException>(() => SigningKey.Load(temp.KeyFile));

        Assert.Contains("is the development key", refused.Message, StringComparison.Ordinal);
    }
}
