/*
 * Feeds CustomInput a press at (200, 300), moves and a release, and checks which gesture it
 * reports. CheckInput is polled once after each pointer event's frame.
 */
namespace IronRails.Game.Tests.Level;

public class CustomInputTests : LevelTest
{
    private static TOUCH Gesture(CustomInput input, params Vector2[] moves)
    {
        VirtualInput.PointerDown(new Vector2(200f, 300f));
        Frames(1);
        input.CheckInput();
        foreach (var move in moves)
        {
            VirtualInput.PointerMove(move);
            Frames(1);
            input.CheckInput();
        }
        VirtualInput.PointerUp();
        Frames(1);
        input.CheckInput();
        return input.touch;
    }

    [Theory]
    [InlineData(150f, 300f, TOUCH.LEFT)]
    [InlineData(260f, 300f, TOUCH.RIGHT)]
    [InlineData(200f, 360f, TOUCH.FORWARD)]
    [InlineData(200f, 240f, TOUCH.BACKWARD)]
    [InlineData(210f, 305f, TOUCH.TAP)]
    public void PressBecomesASwipePastTheThresholdOrElseATap(float x, float y, TOUCH expected)
    {
        // With a threshold of 20, a move to x 150 is -50 and reads LEFT, whereas (210, 305) is
        // only 10 and 5 away and ends as TAP.
        var input = new CustomInput { deltaTouch = 20f };
        Assert.Equal(expected, Gesture(input, new Vector2(x, y)));
        Assert.False(input.isInputDone);
    }

    [Fact]
    public void FirstRecognisedSwipeSticksUntilRelease()
    {
        var input = new CustomInput { deltaTouch = 20f };
        // The second move ends 200 to the right of the press, yet LEFT stays.
        Assert.Equal(TOUCH.LEFT, Gesture(input, new Vector2(150f, 300f), new Vector2(400f, 300f)));
        input.ClearInput();
        Assert.Equal(TOUCH.EMPTY, input.touch);
    }
}
