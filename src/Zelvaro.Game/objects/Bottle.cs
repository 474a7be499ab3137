using System.Numerics;
using Zelvaro.Engine;
using Zelvaro.Game.Core;

namespace Zelvaro.Game.Objects;

/// <summary>
/// A pooled bottle: flies along x at the fighter, spins, and after a kick that does not break it
/// flies back out and hangs there until the generation sends it in again.
/// The renderer sits on the bottle's own object; its trigger box on the child "BottleHitbox".
/// </summary>
public sealed class Bottle : Component
{
    public float X = 14.0f;
    public float Y = 5.8f;
    public float Z = -2.3f;
    public float BOTTLEANDBOMB_X = 1.5f;
    public float HEIGHT_INTERVAL = 1.25f;
    public float MOVE_BASE_SPEED = 1.0f;
    public float ROTATE_BASE_SPEED = 1.3f;
    public Material[] MATERIAL = new Material[3];
    public int Pattern;
    public float Speed;
    public int Direction;
    public int Course;
    public int Color;
    public bool FlagWaiting;
    public bool FlagReturn;
    public bool FlagHitMark;
    public bool FlagLoop;
    public bool FlagVisible;

    public const int ReturnSteps = 11;

    /// <summary>Distance covered after each step, in 55ths of the return width (slowing down).</summary>
    private static readonly int[] Accel = [0, 10, 19, 27, 34, 40, 45, 49, 52, 54, 55];

    private readonly float[] stepPoint = new float[ReturnSteps];
    private MeshRenderer? meshRenderer;
    private GameObject? hitbox;

    public override void Awake()
    {
        meshRenderer = GameObject.GetComponent<MeshRenderer>();
        hitbox = GameObject.Find("BottleHitbox");
        GameObject.SetActive(false);
    }

    public void Init(int Pattern, float Speed, int Direction, int Course)
    {
        this.Pattern = Pattern;
        this.Speed = Speed;
        this.Direction = Direction;
        this.Course = Course;
        Color = Pattern <= 2 ? Pattern : 0;
        FlagWaiting = false;
        FlagReturn = false;
        FlagHitMark = false;
        FlagLoop = false;
        var start = Pattern is 6 or 7 ? X + BOTTLEANDBOMB_X : X;
        Transform.LocalPosition = new Vector3(-Direction * start, Y + 2 * HEIGHT_INTERVAL - Course * HEIGHT_INTERVAL, Z);
        ApplyMaterial();
        GameObject.SetActive(true);
    }

    public bool GetWaiting() => FlagWaiting;
    public void SetWaiting(bool value) => FlagWaiting = value;
    public bool GetHitMark() => FlagHitMark;
    public void SetHitMark(bool value) => FlagHitMark = value;
    public int GetPattern() => Pattern;
    public float GetSpeed() => Speed;
    public void SetSpeed(float value) => Speed = value;
    public int GetDirection() => Direction;
    public int GetCourse() => Course;
    public int GetColor() => Color;
    public float GetPositionX() => Transform.LocalPosition.X;
    public float GetPositionStartX() => X;
    public bool GetLoop() => FlagLoop;
    public bool GetVisible() => FlagVisible;

    public override void Update()
    {
        var dt = World.Time.DeltaTime;
        ref var p = ref Transform.LocalPosition;
        if (!FlagReturn && !FlagWaiting) p.X += Direction * MOVE_BASE_SPEED * Speed * dt;
        ref var e = ref Transform.LocalEulerAngles;
        e.Z = (e.Z + ROTATE_BASE_SPEED * 360f * dt) % 360f;
        if (PassedCentre(p.X)) FlagLoop = true;
        FlagVisible = false;
    }

    public override void OnWillRender() => FlagVisible = true;

    /// <summary>A kick that does not break it: one colour less, then the return flight away from the centre.</summary>
    public void Return()
    {
        Color--;
        ApplyMaterial();
        if (PassedCentre(Transform.LocalPosition.X)) Direction = -Direction;
        StartRoutine("RunReturn", RunReturn());
    }

    private bool PassedCentre(float x) => (x < 0 && Direction < 0) || (x > 0 && Direction > 0);

    private void ApplyMaterial()
    {
        if (meshRenderer != null && Color >= 0 && Color < MATERIAL.Length) meshRenderer.Material = MATERIAL[Color];
    }

    /// <summary>The offsets of the return flight from its start, along the flight.</summary>
    public static float ReturnOffset(int step, float widthMax) => widthMax / 55f * Accel[step];

    private IEnumerator<Wait> RunReturn()
    {
        var widthMax = ManagerGame.Param[16];
        var speed = ManagerGame.Param[17];
        FlagReturn = true;
        hitbox?.SetActive(false);
        var start = Transform.LocalPosition;
        for (var i = 0; i < ReturnSteps; i++)
            stepPoint[i] = start.X - Direction * ReturnOffset(i, widthMax);
        for (var i = 0; i < ReturnSteps; i++)
        {
            Transform.LocalPosition = new Vector3(stepPoint[i], start.Y, start.Z);
            yield return Wait.For(speed / ReturnSteps);
        }
        hitbox?.SetActive(true);
        FlagReturn = false;
        FlagWaiting = true;
        FlagHitMark = false;
    }
}
