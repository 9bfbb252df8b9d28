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

    /// <summary>
    /// Scalar multiple of a point, double-and-add in Jacobian coordinates (x = X/Z², y = Y/Z³), so the one modular
    /// inverse is taken at the end instead of one per step; Z = 0 stands for the point at infinity.
    /// </summary>
    private static (BigInteger X, BigInteger Y) Multiply(BigInteger scalar, (BigInteger X, BigInteger Y) point)
    {
        var result = (X: BigInteger.One, Y: BigInteger.One, Z: BigInteger.Zero);
        var addend = (point.X, point.Y, Z: BigInteger.One);
        for (; !scalar.IsZero; scalar >>= 1)
        {
            if (!scalar.IsEven)
            {
                result = Add(result, addend);
            }

            addend = Double(addend);
        }

        if (result.Z.IsZero)
        {
            throw new CryptographicException("the nonce gave the point at infinity");
        }

        var zInverse = ModInverse(result.Z, P);
        var zInverse2 = zInverse * zInverse % P;
        return (result.X * zInverse2 % P, result.Y * zInverse2 % P * zInverse % P);
    }

    // Doubling for a = -3: 3(X - Z²)(X + Z²) is the tangent's slope numerator.
    private static (BigInteger X, BigInteger Y, BigInteger Z) Double((BigInteger X, BigInteger Y, BigInteger Z) p)
    {
        if (p.Z.IsZero || p.Y.IsZero)
        {
            return (BigInteger.One, BigInteger.One, BigInteger.Zero);
        }

        var delta = p.Z * p.Z % P;
        var gamma = p.Y * p.Y % P;
        var beta = p.X * gamma % P;
        var alpha = 3 * Mod(p.X - delta, P) * (p.X + delta) % P;
        var x = Mod((alpha * alpha) - (8 * beta), P);
        var z = Mod(((p.Y + p.Z) * (p.Y + p.Z)) - gamma - delta, P);
        var y = Mod((alpha * Mod((4 * beta) - x, P)) - (8 * gamma % P * gamma), P);
        return (x, y, z);
    }

    private static (BigInteger X, BigInteger Y, BigInteger Z) Add((BigInteger X, BigInteger Y, BigInteger Z) p, (BigInteger X, BigInteger Y, BigInteger Z) q)
    {
        if (p.Z.IsZero)
        {
            return q;
        }

        if (q.Z.IsZero)
        {
            return p;
        }

        var pz2 = p.Z * p.Z % P;
        var qz2 = q.Z * q.Z % P;
        var u1 = p.X * qz2 % P;
        var u2 = q.X * pz2 % P;
        var s1 = p.Y * q.Z % P * qz2 % P;
        var s2 = q.Y * p.Z % P * pz2 % P;
        if (u1 == u2)
        {
            return s1 == s2 ? Double(p) : (BigInteger.One, BigInteger.One, BigInteger.Zero);
        }

        var h = Mod(u2 - u1, P);
        var r = Mod(s2 - s1, P);
        var h2 = h * h % P;
        var h3 = h * h2 % P;
        var u1h2 = u1 * h2 % P;
        var x = Mod((r * r) - h3 - (2 * u1h2), P);
        var y = Mod((r * Mod(u1h2 - x, P)) - (s1 * h3), P);
        return (x, y, h * p.Z % P * q.Z % P);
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
