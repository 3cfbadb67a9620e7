/*
 * Drives a button with a simulated pointer and checks its state, tint, scale and click listeners.
 * NewButton places one on a fresh canvas with a listener that counts into the shared clicks field,
 * and the pointer helpers then move, press and release over its screen centre. Moving to (1200,
 * 20) takes the pointer off the button, which spans only 300 to 500 across the canvas.
 */
using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ButtonTests : UiTest
{
    private int clicks;

    private Button NewButton()
    {
        var canvas = NewCanvas();
        var image = BoxImage(canvas.Node, "button", 400, 300, 200, 60);
        var button = image.Node.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        return button;
    }

    /// <summary>
    /// Throws if the query finds no centre for the node.
    /// </summary>
    private static Vector2 Centre(Button button) => UiQuery.ScreenCenter(button.Node)!.Value;

    [Fact]
    public void HoverLightensPressDarkensAndShrinksAndReleaseRestores()
    {
        var button = NewButton();
        var image = (Image)button.TargetGraphic!;
        Assert.Equal(ColorTint.None, image.Tint);

        MoveTo(Centre(button));
        Assert.Equal(SelectionState.Hovered, button.State);
        Assert.True(image.DrawColor.R >= 1f && image.Tint.Lighten > 0f);

        Press();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Equal(button.PressedTint, image.Tint);
        Assert.True(image.DrawColor.R < 1f);
        // All three axes shrink, z included.
        Assert.Equal(new Vector3(0.97f, 0.97f, 1f * 0.97f), button.Node.LocalScale);

        Release();
        // The pointer is still over the button, so release returns it to hovered and not to
        // normal.
        Assert.Equal(SelectionState.Hovered, button.State);
        Assert.Equal(Vector3.One, button.Node.LocalScale);
        Assert.Equal(1, clicks);

        MoveTo(new Vector2(1200, 20));
        Assert.Equal(ColorTint.None, image.Tint);
    }

    [Fact]
    public void ADisabledButtonIsGreyedAndRaisesNoClick()
    {
        var button = NewButton();
        button.Interactable = false;
        Assert.Equal(button.DisabledTint, button.TargetGraphic!.Tint);
        Assert.True(button.TargetGraphic.DrawColor.A < 1f);
        // A click while disabled must change neither the count, the state nor the scale.
        Click(Centre(button));
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(Vector3.One, button.Node.LocalScale);

        button.Interactable = true;
        Click(Centre(button));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ListenersCanBeRemovedOneByOneOrAllAtOnce()
    {
        var button = NewButton();
        var other = 0;
        // A named function, because removal needs a delegate equal to the one that was added; a
        // second lambda with the same body would not match.
        void Other() => other++;
        button.OnClick.AddListener(Other);
        Click(Centre(button));
        button.OnClick.RemoveListener(Other);
        Click(Centre(button));
        button.OnClick.RemoveAllListeners();
        Click(Centre(button));
        // Both listeners ran on the first click, only the counter on the second and neither on the
        // third.
        Assert.Equal((2, 1), (clicks, other));
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillRun()
    {
        var button = NewButton();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks += 10);
        Click(Centre(button));
        // The sum 1 + 10 shows that the listeners on either side of the throwing one both ran.
        Assert.Equal(11, clicks);
        Assert.Contains(ErrorLines(), line => line.Contains("boom"));
    }

    [Fact]
    public void PressingAndSlidingOffShowsNoPressAndGivesNoClick()
    {
        var button = NewButton();
        MoveTo(Centre(button));
        Press();
        MoveTo(new Vector2(1200, 20));
        // The button is still held down here; leaving alone ends the pressed look, and the later
        // release elsewhere does not click.
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(Vector3.One, button.Node.LocalScale);
        Release();
        Assert.Equal(0, clicks);
    }
}
