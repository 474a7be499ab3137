using Zelvaro.Engine;
using Zelvaro.Game.Bout;

namespace Zelvaro.Game.Objects;

/// <summary>Passes the parent of whatever enters a body box to the bout controller.</summary>
public sealed class PlayerHitbox : Component
{
    public GameObject gameobject = null!;

    public override void OnTriggerEnter(BoxCollider other)
    {
        if (other.GameObject.Parent is { } p) gameobject.GetRequired<SceneMain>().OnContact_PlayerHitbox(p);
    }
}

/// <summary>Passes the parent of whatever enters an attack box to the bout controller.</summary>
public sealed class PlayerAttackbox : Component
{
    public GameObject gameobject = null!;

    public override void OnTriggerEnter(BoxCollider other)
    {
        if (other.GameObject.Parent is { } p) gameobject.GetRequired<SceneMain>().OnContact_PlayerAttackbox(p);
    }
}

/// <summary>Passes the parent of whatever reaches a side wall to the bout controller.</summary>
public sealed class Wall : Component
{
    public GameObject gameobject = null!;

    public override void OnTriggerEnter(BoxCollider other)
    {
        if (other.GameObject.Parent is { } p) gameobject.GetRequired<SceneMain>().OnContact_Wall(p);
    }
}
