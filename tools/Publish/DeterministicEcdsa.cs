using System.Numerics;
using System.Security.Cryptography;

namespace Dogfight.Publish;

/// <summary>
/// ECDSA P-256 / SHA-256 signatures with the nonce derived from the key and the message (RFC 6979) instead of
/// drawn at random, so the same manifest signed with the same key gives the same bytes and a publish is
/// reproducible. The signature is an ordinary one: any verifier accepts it. The arithmetic is not constant-time;
/// it signs a few manifests on the publisher's own machine, where nobody can time it.
/// </summary>
public static class DeterministicEcdsa
{
    private static readonly BigInteger P = Parse("ffffffff00000001000000000000000000000000ffffffffffffffffffffffff");
    private static readonly BigInteger N = Parse("ffffffff00000000ffffffffffffffffbce6faada7179e84f3b9cac2fc632551");
    private static readonly BigInteger Gx = Parse("6b17d1f2e12c4247f8bce6e563a440f277037d812deb33a0f4a13945d898c296");
    private static readonly BigInteger Gy = Parse("4fe342e2fe1a7f9b8ee7eb4a7c0f9e162bce33576b315ececbb6406837bf51f5");

    /// <summary>IEEE P1363 r ‖ s, 64 bytes: the form <see cref="ECDsa.VerifyData(byte[], byte[], HashAlgorithmName)"/> reads.</summary>
    public static byte[] SignData(ECDsa key, byte[] data)
    {
        var parameters = key.ExportParameters(includePrivateParameters: true);
        if (parameters.Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value || parameters.D is null)
        {
            throw new CryptographicException("deterministic signing needs a P-256 private key");
        }

        var d = ToInteger(parameters.D);
        var digest = SHA256.HashData(data);
        var e = ToInteger(digest);
        foreach (var k in Nonces(parameters.D, ToBytes(e % N)))
        {
            var (x, _) = Multiply(k, (Gx, Gy));
            var r = x % N;
            var s = ModInverse(k, N) * (e + r * d) % N;
            if (r.IsZero || s.IsZero)
            {
                continue;
            }

            var signature = new byte[64];
            ToBytes(r).CopyTo(signature, 0);
            ToBytes(s).CopyTo(signature, 32);
            return signature;
        }

        throw new CryptographicException("no nonce found");
    }

    /// <summary>The candidate nonces of RFC 6979 section 3.2 for HMAC-SHA-256 and a 256-bit order.</summary>
    private static IEnumerable<BigInteger> Nonces(byte[] privateKey, byte[] hash)
    {
        var v = Enumerable.Repeat((byte)1, 32).ToArray();
        var k = new byte[32];
        k = Hmac(k, [.. v, 0, .. privateKey, .. hash]);
        v = HMACSHA256.HashData(k, v);
        k = Hmac(k, [.. v, 1, .. privateKey, .. hash]);
        v = HMACSHA256.HashData(k, v);
        while (true)
        {
            v = HMACSHA256.HashData(k, v);
            var candidate = ToInteger(v);
            if (candidate > 0 && candidate < N)
            {
                yield return candidate;
            }

            k = Hmac(k, [.. v, 0]);
            v = HMACSHA256.HashData(k, v);
        }
    }

    private static byte[] Hmac(byte[] key, byte[] message) => HMACSHA256.HashData(key, message);

    /// <summary>Scalar multiple of a point, double-and-add in affine coordinates; null stands for the point at infinity.</summary>
    private static (BigInteger X, BigInteger Y) Multiply(BigInteger scalar, (BigInteger X, BigInteger Y) point)
    {
        (BigInteger X, BigInteger Y)? result = null;
        (BigInteger X, BigInteger Y)? addend = point;
        for (; !scalar.IsZero; scalar >>= 1)
        {
            if (!scalar.IsEven)
            {
                result = Add(result, addend);
            }

            addend = Add(addend, addend);
        }

        return result ?? throw new CryptographicException("the nonce gave the point at infinity");
    }

    private static (BigInteger X, BigInteger Y)? Add((BigInteger X, BigInteger Y)? a, (BigInteger X, BigInteger Y)? b)
    {
        if (a is not { } p)
        {
            return b;
        }

        if (b is not { } q)
        {
            return a;
        }

        BigInteger slope;
        if (p.X == q.X)
        {
            if ((p.Y + q.Y) % P == 0)
            {
                return null;
            }

            // Tangent: (3x² + a) / 2y with a = -3.
            slope = Mod((3 * p.X * p.X - 3) * ModInverse(2 * p.Y, P), P);
        }
        else
        {
            slope = Mod((q.Y - p.Y) * ModInverse(Mod(q.X - p.X, P), P), P);
        }

        var x = Mod(slope * slope - p.X - q.X, P);
        return (x, Mod(slope * (p.X - x) - p.Y, P));
    }

    private static BigInteger ModInverse(BigInteger value, BigInteger modulus) => BigInteger.ModPow(Mod(value, modulus), modulus - 2, modulus);

    private static BigInteger Mod(BigInteger value, BigInteger modulus)
    {
        var r = value % modulus;
        return r.Sign < 0 ? r + modulus : r;
    }

    private static BigInteger ToInteger(byte[] bigEndian) => new(bigEndian, isUnsigned: true, isBigEndian: true);

    private static byte[] ToBytes(BigInteger value)
    {
        var bytes = new byte[32];
        value.TryWriteBytes(bytes.AsSpan(32 - value.GetByteCount(isUnsigned: true)), out _, isUnsigned: true, isBigEndian: true);
        return bytes;
    }

    private static BigInteger Parse(string hex) => ToInteger(Convert.FromHexString(hex));
}
