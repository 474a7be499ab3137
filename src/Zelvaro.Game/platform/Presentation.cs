using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Scenes;

namespace Zelvaro.Game.Platform;

/// <summary>A moment of the bout that its looks dress.</summary>
public enum BoutSignal
{
    /// <summary>A bottle broken: the game's burst of glass starts at the place, in the colour.</summary>
    Break,
    /// <summary>A bottle kicked back out: the game's spark starts at the place, in the colour.</summary>
    Return,
    /// <summary>A bomb gone off: the game's blast starts at the place, in the colour.</summary>
    Bomb,
    /// <summary>The fighter is knocked out: the bout has stopped with him down.</summary>
    KnockOut,
    /// <summary>The board shows that the level is cleared.</summary>
    Clear,
    /// <summary>The clear ending stands the fighter up for his victory; he keeps the pose to the end.</summary>
    VictoryPose,
}

/// <summary>What happened, where (in the scene's space) and in which colour; the last two only for the bursts.</summary>
public readonly record struct BoutEvent(BoutSignal Kind, Vector3 Position = default, Rgba Color = default);

/// <summary>The objects of a street that the looks follow from frame to frame: the fighter, the bottles and the bombs.</summary>
public sealed class StreetCast
{
    public static readonly StreetCast Empty = new(null, null, [], []);

    public StreetCast(MeshRenderer? fighter, Mesh? standing, GameObject[] bottles, GameObject[] bombs, float groundY = MainLayout.GroundY)
    {
        Fighter = fighter;
        Standing = standing;
        Bottles = bottles;
        Bombs = bombs;
        GroundY = groundY;
    }

    public MeshRenderer? Fighter { get; }
    /// <summary>The fighter's standing pose: how high his middle is when he is on the road.</summary>
    public Mesh? Standing { get; }
    public GameObject[] Bottles { get; }
    public GameObject[] Bombs { get; }
    public float GroundY { get; }
}

/// <summary>
/// Where the game tells its looks what happened, at the moment it knows it: a street set up, a burst started,
/// the knock-out, the clear, the victory pose. Nothing comes back: the bout plays the same whoever listens
/// (the window, a test, nobody in a replay), so a listener must not touch the game's state or its random source.
/// </summary>
public interface IPresentation
{
    /// <summary>A new street: what was told of the one before no longer counts.</summary>
    void Street(StreetCast cast);

    void Announce(in BoutEvent e);
}

/// <summary>Tells nobody: the game without a window.</summary>
public sealed class NoPresentation : IPresentation
{
    public static readonly NoPresentation Instance = new();

    public void Street(StreetCast cast)
    {
    }

    public void Announce(in BoutEvent e)
    {
    }
}
