using System.Security.Cryptography;
using Sitework.Engine.Physics;
using Sitework.Engine.Scenes;

namespace Sitework.Engine.Replays;

/// <summary>
/// A digest of the exact bits of every body's world position and rotation, in scene order: two runs
/// that give the same digest after every frame moved every body the same to the last bit.
/// </summary>
public static class PoseDigest
{
    public static string Of(Scene scene)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> bits = stackalloc byte[7 * sizeof(float)];
        foreach (var obj in scene.AllObjects())
        {
            if (obj.Get<Body>() is null)
            {
                continue;
            }

            var p = obj.Transform.Position;
            var q = obj.Transform.Rotation;
            ReadOnlySpan<float> values = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
            for (int i = 0; i < values.Length; i++)
            {
                BitConverter.TryWriteBytes(bits[(i * sizeof(float))..], BitConverter.SingleToInt32Bits(values[i]));
            }

            hash.AppendData(bits);
        }

        return Convert.ToHexString(hash.GetHashAndReset())[..16];
    }
}
