/*
 * Drives one button with pointer input and checks its state, tint, scale and click count. The
 * constructor builds a fresh button for each test and steps once, so it is laid out before any
 * pointer arrives. Pointer moves, presses and releases are queued on the host and take effect in
 * the next Step, so looks are read after one. Most tests set the fade to zero to see the final
 * look at once; one keeps the default to watch it fade.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Marvek.Engine.Tests.UI;

public sealed class ButtonTests : UiFixture
{
    private static readonly Color Green = new(0.24f, 0.75f, 0.43f);
    private readonly Image image;
    private readonly Button button;
    private int clicks;

    public ButtonTests()
    {
        image = Panel(Canvas.transform, "Button", 100, 100, 200, 100);
        button = image.sceneObject.AddComponent<Button>();
        image.color = Green; // coloured after the button was added, as builders do
        button.onClick.AddListener(() => clicks++);
        Step();
    }

    private Vector2 Centre => CentreOf(button);

    /// <summary>
    /// Lies outside the button, which covers 100 to 300 across and 100 to 200 up.
    /// </summary>
    private Vector2 Away => ScreenOf(450, 600);

    [Fact]
    public void HoverDarkensALittle_PressDarkensAndShrinks_ReleaseClicksAndRestores()
    {
        button.fadeDuration = 0f;
        var looks = new List<(SelectionState, Color, float)>();
        // Takes state, tint and scale together, so one list comparison covers the whole sequence.
        void Look() => looks.Add((button.currentSelectionState, image.color, button.transform.localScale.X));

        Look();
        Host.PointerMove(Centre);
        Step();
        Look();
        Host.PointerDown(Centre);
        Step();
        Look();
        Host.PointerUp(Centre);
        Step();
        Look();
        Host.PointerMove(Away);
        Step();
        Look();

        // After the release the pointer is still over the button, so the look goes back to
        // Highlighted, and to Normal once it moves away.
        Assert.Equal(
            [
                (SelectionState.Normal, Green, 1f),
                (SelectionState.Highlighted, Darker(Green, 0.05f), 1f),
                (SelectionState.Pressed, Darker(Green, 0.12f), 0.96f),
                (SelectionState.Highlighted, Darker(Green, 0.05f), 1f),
                (SelectionState.Normal, Green, 1f),
            ],
            looks);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void MovingOffWhilePressedLetsGo_AndReleasingThereDoesNotClick()
    {
        button.fadeDuration = 0f;
        Host.PointerDown(Centre);
        Step();
        Host.PointerMove(Away);
        Step();
        var offState = button.currentSelectionState;
        // Returns with the press still held, which must show Pressed again. The pointer then
        // leaves once more so that the release happens outside.
        Host.PointerMove(Centre);
        Step();
        var backState = button.currentSelectionState;
        Host.PointerMove(Away);
        Step();
        Host.PointerUp(Away);
        Step();

        Assert.Equal((SelectionState.Normal, SelectionState.Pressed), (offState, backState));
        Assert.Equal(0, clicks);
        Assert.Equal(Vector3.One, button.transform.localScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALockedButtonIsGrey_KeepsItsAlpha_AndIgnoresClicks(bool lockedByGroup)
    {
        button.fadeDuration = 0f;
        var group = Canvas.sceneObject.AddComponent<CanvasGroup>();
        // A half-transparent normal colour shows that the grey replaces red, green and blue but
        // keeps this alpha.
        image.color = Green.WithAlpha(0.5f);
        Lock(true);
        Step();

        Host.Click(Centre);
        var locked = image.color;
        // Moves away before unlocking; a pointer still over the button would leave it highlighted
        // instead of plain green.
        Host.PointerMove(Away);
        Lock(false);
        Step();

        Assert.Equal(Selectable.DisabledGrey.WithAlpha(0.5f), locked);
        Assert.Equal(0, clicks);
        Assert.Equal(Green.WithAlpha(0.5f), image.color);

        void Lock(bool on)
        {
            if (lockedByGroup)
            {
                group.interactable = !on;
            }
            else
            {
                button.interactable = !on;
            }
        }
    }

    [Fact]
    public void TheLookFadesOnTheUnscaledClock_WhileTheGameIsPaused()
    {
        // With the time scale at zero, scaled time would leave the fade stuck at its start.
        Engine.Time.timeScale = 0f;
        Host.PointerDown(Centre);
        Step(3);
        float half = image.color.r;
        Step(4);

        // Three frames in, half of the 12 % darkening is applied: 0.24 * 0.94 = 0.2256.
        Assert.Equal(Green.r * (1f - 0.12f / 2f), half, 4);
        Assert.Equal(Darker(Green, 0.12f), image.color);
        Assert.Equal(0.96f, button.transform.localScale.X, 5);
    }

    [Fact]
    public void ARecolourOrRescaleByTheGame_BecomesTheNormalLook()
    {
        button.fadeDuration = 0f;
        var red = new Color(0.9f, 0.2f, 0.2f);
        Host.PointerDown(Centre);
        Step();

        // Written while pressed. The next frame takes both as the new normal look and puts the
        // pressed look on top, so a scale of 2 becomes 2 * 0.96 = 1.92.
        image.color = red;
        button.transform.localScale = new Vector3(2f, 2f, 1f);
        Step();
        var pressed = (image.color, button.transform.localScale.X);
        // Disabling restores the normal look within this call; no frame runs before the check.
        button.enabled = false;

        Assert.Equal((Darker(red, 0.12f), 1.92f), pressed);
        Assert.Equal((red, 2f), (image.color, button.transform.localScale.X));
    }

    [Fact]
    public void AGraphicPutInPlaceOfADestroyedOne_IsTheOneTinted()
    {
        button.fadeDuration = 0f;
        EngineObject.Destroy(image);
        // Leaves the button a frame without a graphic. The test does not assign targetGraphic, so
        // the button has to find the replacement itself.
        Step();
        var replacement = button.sceneObject.AddComponent<Image>();
        replacement.color = Green;
        Step();

        Host.PointerDown(Centre);
        Step();

        Assert.Same(replacement, button.targetGraphic);
        Assert.Equal(Darker(Green, 0.12f), replacement.color);
    }

    /// <summary>
    /// Scales red, green and blue and keeps alpha; an amount of 0.05 turns a red of 0.24 into
    /// 0.228.
    /// </summary>
    private static Color Darker(Color c, float amount) => new(c.r * (1f - amount), c.g * (1f - amount), c.b * (1f - amount), c.a);
}
