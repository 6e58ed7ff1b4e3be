/*
 * Checks that DesktopHost.TakeShippedJitProfile brings a list and its .sha256 seal from the
 * executable's folder into the data folder when the seal is the hash of the list, and brings
 * neither otherwise. Each case fills one temporary folder through Ship, or leaves it empty, and
 * compares the returned flag with what then lies in the other.
 */
using System.Security.Cryptography;
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>The runtime's compile list shipped beside the executable, taken into a data folder that has none.</summary>
public class CompileListTests
{
    private static void Ship(string folder, byte[] list, bool sealMatches)
    {
        File.WriteAllBytes(Path.Combine(folder, DesktopHost.JitProfileFile), list);
        // Hashing the list with one extra byte gives a well-formed seal whose value alone is
        // wrong.
        var seal = Convert.ToHexString(SHA256.HashData(sealMatches ? list : [.. list, 1]));
        File.WriteAllText(Path.Combine(folder, DesktopHost.JitProfileFile + ".sha256"), seal);
    }

    [Theory]
    [InlineData("sealed", true)]
    [InlineData("seal of another list", false)]
    [InlineData("none shipped", false)]
    public void A_shipped_list_is_taken_with_its_seal_only_when_the_seal_matches(string shipped, bool taken)
    {
        using var exe = new TempDir();
        using var data = new TempDir();
        byte[] list = [1, 2, 3, 4, 5];
        if (shipped != "none shipped") Ship(exe.Path, list, sealMatches: shipped == "sealed");
        Assert.Equal(taken, DesktopHost.TakeShippedJitProfile(exe.Path, data.Path));
        var target = Path.Combine(data.Path, DesktopHost.JitProfileFile);
        Assert.Equal(taken, File.Exists(target));
        Assert.Equal(taken, File.Exists(target + ".sha256"));
        if (taken) Assert.Equal(list, File.ReadAllBytes(target));
    }
}
