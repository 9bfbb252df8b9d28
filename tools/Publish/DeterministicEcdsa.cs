using System.Security.Cryptography;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Org.BouncyCastle.Math;
using Org.BouncyCastle.Utilities;

namespace Dogfight.Publish;

/// <summary>
/// ECDSA P-256 / SHA-256 signatures with the nonce derived from the key and the message (RFC 6979) instead of
/// drawn at random, so the same manifest signed with the same key gives the same bytes and a publish is
/// reproducible. The signing is BouncyCastle's: the runtime's own signer draws its nonces at random. The signature
/// is an ordinary one: any verifier accepts it.
/// </summary>
public static class DeterministicEcdsa
{
    private static readonly ECDomainParameters P256 = ECDomainParameters.LookupName("P-256");

    /// <summary>IEEE P1363 r ‖ s, 64 bytes: the form <see cref="ECDsa.VerifyData(byte[], byte[], HashAlgorithmName)"/> reads.</summary>
    public static byte[] SignData(ECDsa key, byte[] data)
    {
        var parameters = key.ExportParameters(includePrivateParameters: true);
        try
        {
            if (parameters.Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value || parameters.D is null)
            {
                throw new CryptographicException("deterministic signing needs a P-256 private key");
            }

            var signer = new ECDsaSigner(new HMacDsaKCalculator(new Sha256Digest()));
            signer.Init(forSigning: true, new ECPrivateKeyParameters(new BigInteger(1, parameters.D), P256));
            var rs = signer.GenerateSignature(SHA256.HashData(data));
            return [.. BigIntegers.AsUnsignedByteArray(32, rs[0]), .. BigIntegers.AsUnsignedByteArray(32, rs[1])];
        }
        finally
        {
            if (parameters.D is not null)
            {
                CryptographicOperations.ZeroMemory(parameters.D);
            }
        }
    }
}
