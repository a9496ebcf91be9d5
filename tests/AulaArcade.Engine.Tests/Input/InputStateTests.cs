/*
 * Plays short scripts of key calls on an InputState and checks what it then reports. The table of
 * cases feeds KeyEdges, which replays the steps on a new input and reads three answers for key A
 * and one for the keys as a whole. The other test presses the whole Key enum at once, to show that
 * keys do not share state and that values outside the enum change nothing.
 */
namespace AulaArcade.Engine.Tests.Input;

/// <summary>The keys' edges: "went down" and "went up" last one frame, "held" lasts until the key goes up.</summary>
public class InputStateTests
{
    // Each step is one call on the input; "end" ends the frame. The expected state is read after the last step.
    public static TheoryData<string, string[], bool, bool, bool, bool> Cases => new()
    {
        // name, steps, held, went down, went up, any key down
        { "pressed", ["down A"], true, true, false, true },
        { "still held a frame later", ["down A", "end"], true, false, false, false },
        { "pressed again while held is no new press", ["down A", "end", "down A"], true, false, false, false },
        { "let go", ["down A", "end", "up A"], false, false, true, false },
        { "let go lasts one frame", ["down A", "end", "up A", "end"], false, false, false, false },
        { "let go without a press is nothing", ["up A"], false, false, false, false },
        { "tapped", ["tap A"], false, true, true, true },
        { "tapped while held", ["down A", "end", "tap A"], true, true, true, true },
        { "press and release in one frame", ["down A", "up A"], false, true, true, true },
        { "taken by the interface", ["down A", "consume A"], true, false, false, false },
        { "taken twice", ["down A", "consume A", "consume A"], true, false, false, false },
        { "pressed and tapped in one frame, then taken", ["down A", "tap A", "consume A"], true, false, true, false },
        { "another key still counts after one is taken", ["down A", "down B", "consume A"], true, false, false, true },
        { "a key not pressed cannot be taken", ["down B", "consume A"], false, false, false, true },
        { "pressed again after a release", ["down A", "end", "up A", "end", "down A"], true, true, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void KeyEdges(string name, string[] steps, bool held, bool wentDown, bool wentUp, bool anyDown)
    {
        var input = new InputState();
        foreach (var step in steps)
        {
            var parts = step.Split(' ');
            // A step without a key, such as "end", gets Key.None, which its branch does not use.
            var key = parts.Length > 1 ? Enum.Parse<Key>(parts[1]) : Key.None;
            switch (parts[0])
            {
                case "down": input.KeyDown(key); break;
                case "up": input.KeyUp(key); break;
                case "tap": input.TapKey(key); break;
                case "consume": input.ConsumeKeyDown(key); break;
                case "end": input.EndFrame(); break;
            }
        }
        // Comparing inside Assert.True lets the message name the case. For "tapped while held" the
        // tap reports both edges, yet the key stays held, because the earlier press has not been
        // let go.
        Assert.True(held == input.GetKey(Key.A), $"{name}: held");
        Assert.True(wentDown == input.GetKeyDown(Key.A), $"{name}: went down");
        Assert.True(wentUp == input.GetKeyUp(Key.A), $"{name}: went up");
        Assert.True(anyDown == input.AnyKeyDown, $"{name}: any key down");
    }

    [Fact]
    public void EveryKeyIsKeptApartAndAValueOutsideTheKeysIsIgnored()
    {
        var input = new InputState();
        foreach (var key in Enum.GetValues<Key>()) input.KeyDown(key);
        // One value below the enum and one above it, to try both ends of the range. Neither may
        // throw.
        input.KeyDown((Key)(-1));
        input.KeyDown((Key)10_000);
        foreach (var key in Enum.GetValues<Key>()) Assert.True(input.GetKey(key), key.ToString());
        Assert.False(input.GetKey((Key)10_000));
        Assert.False(input.GetKeyDown((Key)(-1)));

        // Ending the frame clears the presses, so the release of F12 is the only edge left, and a
        // release does not count as a key going down.
        input.EndFrame();
        input.KeyUp(Key.F12);
        input.KeyUp((Key)10_000);
        Assert.False(input.GetKey(Key.F12));
        Assert.True(input.GetKeyUp(Key.F12));
        Assert.True(input.GetKey(Key.F5)); // the others are still held
        Assert.False(input.AnyKeyDown);
    }
}
