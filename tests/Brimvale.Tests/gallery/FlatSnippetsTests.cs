/*
 * Drives a stack of picture cards in the demonstration scene with simulated fingers, one input
 * state per host step. Enter builds the scene, Stack and Content find the objects under test, and
 * the checks read card positions, the row's offset and the order of Snippets. That list runs from
 * back to front, so its last card is the one a finger grabs.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

/// <summary>The demonstration scene's row of flat picture stacks as the scene's builder makes it, driven by real fingers.</summary>
public sealed class FlatSnippetsTests : AppTest
{
    private MediaSnippetGroupController Stack => Engine.FindObjectsOfType<MediaSnippetGroupController>()[0];
    private RectTransform Content => Engine.FindByName("FlatSnippetsContent")!.GetComponent<RectTransform>()!;

    private void Enter()
    {
        EnterWorld(DemoScene.Name);
        Host.Step(2);
    }

    private static RectTransform Rect(Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>
    /// Plays a whole touch: down, one frame per move, up, then a frame with no fingers so that the
    /// touch does not linger. Moves are steps relative to the last position, not screen points.
    /// </summary>
    private void Drag(Vector2 from, params Vector2[] moves)
    {
        Engine.Input.SetFingers([new Finger(0, from, Vector2.Zero, FingerPhase.Began)]);
        Host.Step();
        var at = from;
        foreach (var move in moves)
        {
            at += move;
            Engine.Input.SetFingers([new Finger(0, at, move, FingerPhase.Moved)]);
            Host.Step();
        }
        Engine.Input.SetFingers([new Finger(0, at, Vector2.Zero, FingerPhase.Ended)]);
        Host.Step();
        Engine.Input.SetFingers([]);
        Host.Step();
    }

    /// <summary>
    /// Listed from back to front and rounded, so that float noise does not break comparison with
    /// literal values.
    /// </summary>
    private float[] Opacities => Stack.Snippets.Select(s => MathF.Round(s.Picture!.Color.a, 3)).ToArray();

    [Fact]
    public void A_stack_of_three_stands_back_cards_higher_smaller_and_fainter()
    {
        Enter();
        var cards = Stack.Snippets;
        Assert.Equal(3, cards.Count);
        Assert.Equal([0.2f, 0.6f, 1f], Opacities);
        Assert.Equal([0.9f, 0.95f, 1f], cards.Select(c => MathF.Round(c.Transform.LocalScale.X, 3)));
        // Neighbouring cards are a fiftieth of the screen height apart: on a screen 1000 high the
        // middle card stands 20 and the back card 40 above the front one.
        float step = Engine.Input.ScreenSize.Y / 50f;
        var y = cards.Select(c => Rect(c).AnchoredPosition.Y).ToArray();
        Assert.Equal(2f * step, y[0] - y[2], 3);
        Assert.Equal(step, y[1] - y[2], 3);
    }

    /// <summary>
    /// Equal travel sideways and upwards still moves the card, but twice as much sideways scrolls
    /// the row.
    /// </summary>
    [Theory]
    [InlineData(-10f, 10f, true)]
    [InlineData(-20f, 10f, false)]
    [InlineData(0f, -30f, true)]
    public void A_drag_more_sideways_than_a_third_past_upright_scrolls_the_row_else_moves_the_card(float dx, float dy, bool vertical)
    {
        Enter();
        var front = Stack.Snippets[^1];
        var rest = Rect(front).AnchoredPosition;
        float contentX = Content.AnchoredPosition.X;
        var at = Rect(front).ScreenRect.center;

        // Fingers are set by hand here because the state must be read while the finger is still
        // down; Drag would release it.
        Engine.Input.SetFingers([new Finger(0, at, Vector2.Zero, FingerPhase.Began)]);
        Host.Step();
        Engine.Input.SetFingers([new Finger(0, at + new Vector2(dx, dy), new Vector2(dx, dy), FingerPhase.Moved)]);
        Host.Step();
        Engine.Input.SetFingers([new Finger(0, at + new Vector2(dx, dy) * 2f, new Vector2(dx, dy), FingerPhase.Moved)]);
        Host.Step();

        Assert.Equal(vertical, front.IsDraggingVertically);
        if (vertical)
        {
            // The card follows vertical travel alone: two moves of (-10, 10) raise it by 20, and
            // the row stays put.
            Assert.Equal(rest.Y + 2f * dy, Rect(front).AnchoredPosition.Y, 3);
            Assert.Equal(contentX, Content.AnchoredPosition.X);
        }
        else
        {
            Assert.Equal(rest, Rect(front).AnchoredPosition);
            Assert.True(Content.AnchoredPosition.X < contentX, $"content at {Content.AnchoredPosition.X}");
        }
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(-0.6f, true)]
    [InlineData(0.3f, false)]
    public void A_card_flicked_past_half_its_height_goes_to_the_back_and_a_short_one_settles_back(float heights, bool pops)
    {
        Enter();
        var before = Stack.Snippets.ToArray();
        var front = before[^1];
        var rest = Rect(front).AnchoredPosition;
        float height = Rect(front).SizeDelta.Y;
        // The first 12 units start a vertical drag and the second move supplies the rest, so the
        // total is heights × height. At height 200 and 0.6 that is 12 + 108 = 120, past the half
        // at 100.
        Drag(Rect(front).ScreenRect.center, new Vector2(0f, 12f * MathF.Sign(heights)), new Vector2(0f, heights * height - 12f * MathF.Sign(heights)));

        var after = Stack.Snippets.ToArray();
        // A popped card goes to the back and the others move forward: [a, b, c] becomes [c, a, b].
        Assert.Equal(pops ? [front, before[0], before[1]] : before, after);
        // The sibling index must agree with the list, since it decides which card is drawn on top.
        Assert.Equal(pops ? 0 : 2, front.Transform.GetSiblingIndex());
        // Opacity belongs to the place in the stack, so the same values are expected whichever
        // card now fills each place.
        Assert.Equal([0.2f, 0.6f, 1f], Opacities);
        if (!pops) Assert.Equal(rest, Rect(front).AnchoredPosition);
    }
}
