using Zelvaro.Game.Bout;
using Zelvaro.Game.Proof;
using Zelvaro.Tests.Harness;

namespace Zelvaro.Tests.Bout;

/// <summary>The game's street player (it reads the street and touches the buttons) driving a test's game frame by frame.</summary>
public sealed class ScriptedPlayer
{
    private readonly TestGame game;
    private readonly StreetPlayer player;

    public ScriptedPlayer(BoutFixture fixture) : this(fixture.Game, fixture.Main) { }

    /// <summary>A player for the bout scene that is showing in a whole game.</summary>
    public ScriptedPlayer(TestGame game, SceneMain main)
    {
        this.game = game;
        player = new StreetPlayer(game.World, main);
    }

    public int Presses => player.Presses;
    public int JumpKicks => player.JumpKicks;
    public int Doubles => player.Doubles;
    public int Jumps => player.Jumps;
    public int Crouches => player.Crouches;

    /// <summary>When false the player only watches: the bout runs on until something hits the fighter.</summary>
    public bool Playing
    {
        get => player.Playing;
        set => player.Playing = value;
    }

    /// <summary>Looks, maybe presses, and runs one frame.</summary>
    public void Frame()
    {
        player.Think();
        game.Step();
    }
}
