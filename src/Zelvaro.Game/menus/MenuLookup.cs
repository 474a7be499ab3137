using Zelvaro.Engine;

namespace Zelvaro.Game.Menus;

/// <summary>Finds a scene's widgets by name when its controller is created.</summary>
public static class MenuLookup
{
    /// <summary>The component of the object of that name anywhere under the parent.</summary>
    public static T Widget<T>(GameObject parent, string name) where T : class =>
        Object(parent, name).GetRequired<T>();

    public static GameObject Object(GameObject parent, string name) =>
        parent.FindDeep(name) ?? throw new InvalidOperationException($"'{parent.Name}' has no '{name}'");
}
