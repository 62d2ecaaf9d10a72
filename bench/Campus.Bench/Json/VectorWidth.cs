using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Campus.Bench.Json;

/// <summary>The widest vectors the runtime accelerates, as the rewrite picks them.</summary>
public static class VectorWidth
{
    /// <summary>Set to 0, turns AVX-512 off: the AVX2 path on a machine that has both.</summary>
    public const string NoAvx512 = "DOTNET_EnableAVX512F";

    /// <summary>Set to 0, turns AVX2 (and so AVX-512) off.</summary>
    public const string NoAvx2 = "DOTNET_EnableAVX2";

    /// <summary>Set to 0, turns every vector instruction off.</summary>
    public const string NoVectors = "DOTNET_EnableHWIntrinsic";

    public static string Current => Describe(Vector512.IsHardwareAccelerated ? 512 : Vector256.IsHardwareAccelerated ? 256 : Vector128.IsHardwareAccelerated ? 128 : 0);

    /// <summary>
    /// The width a child process started from this one gets with the given variables set: this
    /// process's own width, lowered by what they turn off.
    /// </summary>
    public static string For(IReadOnlyDictionary<string, string> variables)
    {
        var bits = Vector512.IsHardwareAccelerated ? 512 : Vector256.IsHardwareAccelerated ? 256 : Vector128.IsHardwareAccelerated ? 128 : 0;
        if (Off(variables, NoVectors))
        {
            bits = 0;
        }
        else if (Off(variables, NoAvx2))
        {
            bits = Math.Min(bits, 128);
        }
        else if (Off(variables, NoAvx512))
        {
            bits = Math.Min(bits, 256);
        }

        return Describe(bits);
    }

    private static bool Off(IReadOnlyDictionary<string, string> variables, string name) =>
        variables.TryGetValue(name, out var value) ? value == "0" : Environment.GetEnvironmentVariable(name) == "0";

    private static string Describe(int bits) => bits switch
    {
        512 => "512-bit (AVX-512)",
        256 => Avx2.IsSupported ? "256-bit (AVX2)" : "256-bit",
        128 => "128-bit",
        _ => "none (scalar)",
    };
}
