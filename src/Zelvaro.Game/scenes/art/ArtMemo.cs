using System.Collections.Concurrent;

namespace Zelvaro.Game.Scenes.Art;

/// <summary>
/// Models and pictures made once per process. Each builder that goes through here is a pure function of its
/// arguments, and nothing changes a mesh or a picture once made, so scenes built again (every new bout, every
/// replay a verifier plays) share them instead of drawing them anew, and the window keeps them uploaded.
/// </summary>
internal static class ArtMemo
{
    private static readonly ConcurrentDictionary<object, object> Made = new();

    /// <summary>What <paramref name="make"/> gives for this key, made the first time only. Keys name the builder and all its arguments.</summary>
    public static T Of<T>(object key, Func<T> make) where T : class => (T)Made.GetOrAdd(key, static (_, m) => m(), make);
}
