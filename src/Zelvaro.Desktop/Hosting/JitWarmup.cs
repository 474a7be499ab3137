using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// Compiles the methods the first frame runs on the thread pool while the window opens, so the main thread
/// finds them ready instead of compiling each on its first call. A native build has nothing to compile.
/// </summary>
[UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Runs only with a JIT, where nothing is trimmed.")]
[UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Runs only with a JIT, where nothing is trimmed.")]
public static class JitWarmup
{
    public static Task Start(params Type[] marks) => !RuntimeFeature.IsDynamicCodeCompiled ? Task.CompletedTask : Task.Run(() =>
    {
        foreach (var mark in marks)
            foreach (var t in mark.Assembly.GetTypes())
                if (t.Namespace == mark.Namespace) Prepare(t);
    });

    private static void Prepare(Type t)
    {
        if (t.ContainsGenericParameters) return;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in t.GetMethods(all)) Prepare(m);
        foreach (var c in t.GetConstructors(all)) Prepare(c);
    }

    private static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) return;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException)
        {
            // One that cannot be compiled ahead is simply compiled on its first call.
        }
    }
}
