using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Zelvaro.Engine;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Core;

/// <summary>Reads prefs.json as the file on disk holds it, decrypting with the shipped key, independently of the game.</summary>
public static class StoreFile
{
    public const string IvEntry = "jplxngsq8k4u11"; // the entry name of "initialization"

    /// <summary>The key shipped in the desktop app's appsettings.json.</summary>
    public static byte[] ShippedKey()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zelvaro.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "src", "Zelvaro.Desktop", "appsettings.json")))!;
        return Convert.FromBase64String((string)json["Save"]!["Key"]!);
    }

    public static JsonObject Read(TestGame g) => (JsonObject)JsonNode.Parse(File.ReadAllText(g.PrefsFile.Path))!;

    public static string Entry(TestGame g, string name) => (string)Read(g)[name]!;

    /// <summary>Decrypts an entry of the file with the shipped key and the file's own IV entry.</summary>
    public static string Plain(TestGame g, string name)
    {
        var file = Read(g);
        using var aes = Aes.Create();
        aes.Key = ShippedKey();
        var iv = Convert.FromBase64String((string)file[IvEntry]!);
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String((string)file[name]!), iv, PaddingMode.PKCS7));
    }

    /// <summary>Changes one entry of the file on disk (between two launches).</summary>
    public static void Patch(TestGame g, string name, JsonNode? value)
    {
        var file = Read(g);
        if (value == null) file.Remove(name);
        else file[name] = value;
        File.WriteAllText(g.PrefsFile.Path, file.ToJsonString());
    }
}

/// <summary>A prefs file that crashes at its n-th flush (1-based), like a power cut while saving.</summary>
public sealed class CrashingPrefsFile(IPrefsFile inner, int crashAt) : IPrefsFile
{
    private int flushes;

    public string? Read() => inner.Read();
    public void KeepAside() => inner.KeepAside();

    public void ReplaceAtomically(string text)
    {
        if (++flushes == crashAt) throw new SimulatedCrash();
        inner.ReplaceAtomically(text);
    }
}

