namespace Wingrush.Robustness;

/// <summary>
/// Damages a file the way disks, editors and other programs do, from a seed: changed and flipped
/// bits, cuts, inserted, lost and repeated runs of bytes, extreme numbers written over four bytes.
/// Used by the robustness tests and by this tool's long runs.
/// </summary>
public sealed class ProgressMutator
{
    private static readonly int[] Extremes = [int.MinValue, int.MaxValue, -1, 0, 1, 0x7FFF_FFF0, 13, 65536];
    private readonly Random _rng;

    public ProgressMutator(int seed) { _rng = new Random(seed); }

    public byte[] Mutate(byte[] original)
    {
        var bytes = new List<byte>(original);
        for (int k = _rng.Next(1, 4); k > 0 && bytes.Count > 0; k--)
        {
            int at = _rng.Next(bytes.Count);
            switch (_rng.Next(8))
            {
                case 0: bytes[at] = (byte)_rng.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << _rng.Next(8)); break;
                case 2: bytes.RemoveRange(at, bytes.Count - at); break;
                case 3:
                    var noise = new byte[_rng.Next(1, 16)];
                    _rng.NextBytes(noise);
                    bytes.InsertRange(at, noise);
                    break;
                case 4: bytes.RemoveRange(at, Math.Min(_rng.Next(1, 16), bytes.Count - at)); break;
                case 5: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(_rng.Next(1, 32), bytes.Count - at))); break;
                case 6:
                    if (at + 4 > bytes.Count) goto case 0;
                    var v = BitConverter.GetBytes(Extremes[_rng.Next(Extremes.Length)]);
                    for (int i = 0; i < 4; i++) bytes[at + i] = v[i];
                    break;
                default:
                    // A run of bytes moved elsewhere: records out of place.
                    int len = Math.Min(_rng.Next(1, 24), bytes.Count - at);
                    var run = bytes.GetRange(at, len);
                    bytes.RemoveRange(at, len);
                    bytes.InsertRange(_rng.Next(bytes.Count + 1), run);
                    break;
            }
        }
        return bytes.ToArray();
    }
}
