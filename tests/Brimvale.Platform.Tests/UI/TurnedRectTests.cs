/*
 * Turns a card about its left edge, with a child filling it, and checks that the screen corners
 * and hit tests of both agree with the angle. A 200-wide card shows 200 x cos 60 = 100 at 60
 * degrees either way; past 90 degrees it is expected to have no width and take no hit.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.UI;

public sealed class TurnedRectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 200f, true)]
    [InlineData(60f, 100f, true)]
    [InlineData(-60f, 100f, true)]
    [InlineData(105f, 0f, false)]
    public void A_card_turned_about_the_vertical_axis_narrows_toward_its_pivot_and_its_child_with_it(float degrees, float width, bool hit)
    {
        var canvas = new SceneObject(host.Engine, "Canvas").AddComponent<Canvas>();
        var card = new SceneObject(host.Engine, "Card", canvas.Transform).AddComponent<RectTransform>();
        (card.Anchor, card.Pivot, card.AnchoredPosition, card.SizeDelta) = (Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 100));
        // Anchored to both corners with no extra size, the child matches the card exactly, so one
        // set of expectations serves both.
        var child = new SceneObject(host.Engine, "Logo", card.Transform).AddComponent<RectTransform>();
        (child.AnchorMin, child.AnchorMax, child.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        card.Transform.LocalRotation = Rotations.Euler(0, degrees, 0);

        foreach (var r in new[] { card, child })
        {
            var corners = new Vector2[4];
            r.GetWorldCorners(corners);
            Assert.Equal(100f, corners[0].X, 2);
            Assert.Equal(100f + width, corners[2].X, 2);
            // Probes half a pixel right of the visible middle; at zero width the sign is 0,
            // leaving the point on the pivot edge.
            Assert.Equal(hit, r.ContainsScreenPoint(new Vector2(100 + width / 2 + 0.5f * MathF.Sign(width), 150)));
        }
    }
}
