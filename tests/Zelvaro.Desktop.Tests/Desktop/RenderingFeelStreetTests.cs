/*
 * Builds small streets of bottles without a bout and checks the shadows and streaks computed from
 * them. `Street` makes the bottles and a `StreetCast` that refers to the same objects, so a test
 * can move or show a bottle afterwards and the cast sees it. Shadows follow from one look at the
 * cast, while streaks need two updates, as they compare a bottle with where it was before.
 */
using System.Numerics;
using Zelvaro.Desktop.Rendering.Feel;
using Zelvaro.Engine;
using Zelvaro.Game.Platform;

namespace Zelvaro.Tests.Desktop;

/// <summary>Shadows under what flies and stands, streaks behind what moves.</summary>
public sealed class RenderingFeelStreetTests
{
    private const float Ground = 5.3f;

    /// <summary>
    /// A height of NaN makes a hidden bottle. The others stand 2 units apart from x = -3, so three
    /// of them lie at -3, -1 and 1.
    /// </summary>
    private static (StreetCast Cast, GameObject[] Bottles) Street(params float[] heights)
    {
        var bottles = new GameObject[heights.Length];
        for (var i = 0; i < heights.Length; i++)
        {
            bottles[i] = new GameObject("Bottle " + i);
            bottles[i].Transform.LocalPosition = new Vector3(i * 2 - 3, Ground + heights[i], -2.3f);
            bottles[i].SetActive(!float.IsNaN(heights[i]));
        }
        return (new StreetCast(null, null, bottles, [], Ground), bottles);
    }

    public static TheoryData<float, bool, float> ShadowCases => new()
    {
        // height over the road → shadow shown, radius as a share of the full one
        { 0f, true, 1f },
        { 3.5f, true, 0.775f },
        { BlobShadows.FadeHeight, false, 0 },
        { float.NaN, false, 0 }, // a hidden bottle has none
    };

    [Theory]
    [MemberData(nameof(ShadowCases))]
    public void A_shadow_lies_on_the_road_under_a_shown_bottle_and_fades_with_height(float height, bool shown, float share)
    {
        var (cast, bottles) = Street(height);
        var s = new BlobShadows();
        s.Fill(cast);
        Assert.Equal(shown ? 1 : 0, s.Count);
        // With no shadow there is no entry 0 to read.
        if (!shown) return;
        var shadow = s[0];
        Assert.Equal(bottles[0].Transform.LocalPosition.X, shadow.Centre.X);
        Assert.Equal(-2.3f, shadow.Centre.Z);
        Assert.Equal(Ground + BlobShadows.Lift, shadow.Centre.Y, 4);
        Assert.Equal(BlobShadows.BottleRadius * share, shadow.Radius, 3);
        Assert.InRange(shadow.Darkness, 0.01f, 1f);
    }

    [Fact]
    public void A_moving_bottle_leaves_a_streak_behind_it_and_a_still_or_new_one_none()
    {
        var (cast, bottles) = Street(2f, 2f, float.NaN);
        var t = new BottleTrails();
        const float dt = 1f / 60;
        // The first update can just record positions; movement shows from the second on.
        t.Update(cast.Bottles, dt);
        Assert.Equal(0, t.Count); // nothing seen before

        // At 1/60 s this is a move of 0.1 units. The update divides it by `dt` to get the 6
        // units/s that the length below is built from.
        bottles[0].Transform.LocalPosition.X -= 6f * dt; // flying toward -x at 6 units/s
        bottles[2].SetActive(true);                         // just shown: no streak yet
        t.Update(cast.Bottles, dt);
        Assert.Equal(1, t.Count);
        Assert.Equal(-1f, t[0].Direction.X, 3);
        Assert.Equal(BottleTrails.Reach + 6f * BottleTrails.Seconds, t[0].Length, 3);

        // No time has passed, so no speed can be worked out, and the streak must stay as it was.
        t.Update(cast.Bottles, 0f); // a paused frame keeps them
        Assert.Equal(1, t.Count);
        t.Update(cast.Bottles, dt); // nothing moved
        Assert.Equal(0, t.Count);
    }
}
