/*
 * Presses a SceneButton through simulated touches and checks its state, its picture and its two
 * click outlets, the clickEvent listener and the clickEventAction delegate. The constructor builds
 * one button for every test, and xUnit makes a new instance per case, so the counters start at
 * zero. The TouchKit owns the host and is disposed after each case.
 */
using System.Numerics;
using Casino.Engine.Render;
using Casino.Engine.Ui;
using Pelk;

namespace Casino.Game.Tests.Kit;

public sealed class SceneButtonTests : IDisposable
{
    private static readonly Vector2 At = new(300, 200), Away = new(-600, -300);
    private readonly TouchKit _k = new();
    private readonly Sprite _normal, _pressed;
    private readonly SceneButton _button;
    private int _clicks, _actions;

    public SceneButtonTests()
    {
        _k.Pad();
        // A 4 by 4 texture at four bytes a pixel takes 64 bytes; the tests tell the sprites apart
        // by reference, not by pixels.
        _normal = new Sprite(_k.Host.Renderer.CreateTexture(4, 4, new byte[64], "normal"), "normal");
        _pressed = new Sprite(_k.Host.Renderer.CreateTexture(4, 4, new byte[64], "pressed"), "pressed");
        _button = _k.Square<SceneButton>("Hold", At, order: 2);
        _button.normalSprite = _normal;
        _button.pressedSprite = _pressed;
        _button.clickEvent.AddListener(() => _clicks++);
        // The delegate is handed the button that was clicked, which lets one handler serve several
        // buttons.
        _button.clickEventAction = b => { Assert.Same(_button, b); _actions++; };
        // The picture is set by hand so that a button which refuses the press still has a known
        // sprite to compare with.
        _button.Node.GetComponent<SpriteRenderer>()!.Sprite = _normal;
    }

    public void Dispose() => _k.Dispose();

    private Sprite? Shown => _button.Node.GetComponent<SpriteRenderer>()!.Sprite;

    [Theory]
    // interactable, canFixed, release on the button | pressed while down, pressed after, clicks
    [InlineData(true, false, true, true, false, 1)]
    [InlineData(true, true, true, true, true, 1)]
    [InlineData(true, false, false, true, false, 1)] // the touch's first target hears the release wherever it is
    [InlineData(false, false, true, false, false, 0)]
    [InlineData(false, true, true, false, false, 0)]
    public void A_press_shows_the_pressed_picture_and_the_release_clicks(bool interactable, bool canFixed, bool releaseOn,
        bool pressedWhileDown, bool pressedAfter, int clicks)
    {
        _button.interactable = interactable;
        _button.canFixed = canFixed;

        _k.Press(At);
        Assert.Equal(pressedWhileDown, _button.Pressed);
        Assert.Equal(pressedWhileDown, _button.pDown);
        Assert.Same(pressedWhileDown ? _pressed : _normal, Shown);

        // Leaving the button before letting go does not cancel the click.
        if (!releaseOn) _k.MoveTo(Away);
        _k.Release();
        // pDown follows the finger and is cleared by the release, whereas Pressed outlasts it when
        // canFixed is set.
        Assert.False(_button.pDown);
        Assert.Equal(pressedAfter, _button.Pressed);
        Assert.Same(pressedAfter ? _pressed : _normal, Shown);
        Assert.Equal(clicks, _clicks);
        Assert.Equal(clicks, _actions);
    }

    [Fact]
    public void A_fixed_button_stays_pressed_until_released_from_code_and_can_be_set_pressed()
    {
        _button.canFixed = true;
        _k.Host.TapAt(At);
        // The second tap does not toggle the button back: it stays pressed and still counts as a
        // click.
        _k.Host.TapAt(At);
        Assert.True(_button.Pressed);
        Assert.Equal(2, _clicks);

        _button.Release();
        Assert.False(_button.Pressed);
        Assert.Same(_normal, Shown);

        _button.SetPressed();
        Assert.True(_button.Pressed);
        Assert.Same(_pressed, Shown);
        Assert.Equal(2, _clicks); // from code: no click
    }
}
