using Zelvaro.Engine;
using Zelvaro.Game.Platform;

namespace Zelvaro.Game.Bout;

/// <summary>
/// What the bout tells its looks (the window's flashes, shards, shakes and confetti), at the moment it happens.
/// Telling changes nothing in the bout.
/// </summary>
public sealed partial class SceneMain
{
    private static IPresentation Outlet => Services.Current.Presentation;

    /// <summary>The fighter, bottles and bombs whose looks follow them, told once the scene's objects are found.</summary>
    private void TellStreet() =>
        Outlet.Street(new StreetCast(Player.GetComponent<MeshRenderer>(), PlayerMesh[ActionStand].GetComponent<MeshRenderer>()?.Mesh, Bottle, Bomb));

    private static void Tell(BoutSignal kind) => Outlet.Announce(new BoutEvent(kind));
}
