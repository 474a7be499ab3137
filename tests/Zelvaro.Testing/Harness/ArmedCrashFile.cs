using Zelvaro.Engine;

namespace Zelvaro.Tests.Core;

/// <summary>Passes flushes through until armed; then the n-th one dies, as a kill during that write would.</summary>
public sealed class ArmedCrashFile(IPrefsFile inner, int crashAt) : IPrefsFile
{
    private int flushes;
    public bool Armed { get; set; }
    public bool Crashed { get; private set; }
    public string? Read() => inner.Read();
    public void KeepAside() => inner.KeepAside();

    public void ReplaceAtomically(string text)
    {
        if (Crashed) throw new SimulatedCrash(); // a dead process writes nothing more
        if (Armed && ++flushes == crashAt)
        {
            Crashed = true;
            throw new SimulatedCrash();
        }
        inner.ReplaceAtomically(text);
    }
}

/// <summary>The process dying at that point: nothing after it runs.</summary>
public sealed class SimulatedCrash : Exception;
