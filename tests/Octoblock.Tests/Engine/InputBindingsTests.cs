/*
 * Checks the rules for changing bindings by comparing the text that Describe gives,
 * "key,key|button", with None for an empty place. Each case starts from a new InputBindings with
 * its defaults. BindKey and BindPad return an outcome that says whether the change was bound,
 * swapped, refused or unnecessary, and the tests also look at the action that gave something up.
 * Load asks a function for each action's stored text and returns the actions that fell back to
 * their defaults.
 */
using Octoblock.Engine;

namespace Octoblock.Tests.Engine;

/// <summary>Rebinding: what a new key or button does to the others, and what a stored binding that cannot be used falls back to.</summary>
public sealed class InputBindingsTests
{
    // Each binding's keys and button after the change, for the actions the case touches.
    static string Of(InputBindings b, InputAction a) => b.Describe(a);

    /// <summary>
    /// A row holds a preparation, the action, the place (0 or 1), the key, the result and the texts
    /// afterwards. In a swap the other action receives what the place held before: Up takes Down's
    /// key and Down gets Up's. An empty place has only None to give, so Confirm drops to
    /// "Enter,None" when it loses Space. The refused Shape2 row first gives W to Shape1, which
    /// leaves Up a single key, and that one may not be taken.
    /// </summary>
    public static TheoryData<string, Action<InputBindings>, InputAction, int, Key, BindResult, string[]> KeyCases => new()
    {
        { "a free key", _ => { }, InputAction.Confirm, 0, Key.K, BindResult.Bound, ["Confirm K,Space|A"] },
        { "the same key again", _ => { }, InputAction.Confirm, 0, Key.Enter, BindResult.Unchanged, ["Confirm Enter,Space|A"] },
        { "another action's key swaps", _ => { }, InputAction.Up, 0, Key.Down, BindResult.Swapped, ["Up Down,W|DPadUp", "Down Up,S|DPadDown"] },
        { "its own other key swaps the two", _ => { }, InputAction.Left, 0, Key.A, BindResult.Swapped, ["Left A,Left|DPadLeft"] },
        { "an empty place takes a key whose action keeps another", _ => { }, InputAction.PreviousShape, 0, Key.Space, BindResult.Swapped, ["PreviousShape Space,None|LeftShoulder", "Confirm Enter,None|A"] },
        {
            "but not the only key a move has left", b => { b.BindKey(InputAction.Shape1, 1, Key.W); }, InputAction.Shape2, 1, Key.Up, BindResult.Refused,
            ["Shape2 Digit2,None|None", "Up Up,None|DPadUp"]
        },
        { "Escape stays Back's", _ => { }, InputAction.Pause, 0, Key.Escape, BindResult.Refused, ["Pause P,None|Start", "Back Escape,None|B"] },
        { "Back's first place is Escape's", _ => { }, InputAction.Back, 0, Key.K, BindResult.Refused, ["Back Escape,None|B"] },
        { "the fullscreen key is the host's", _ => { }, InputAction.Pause, 0, Key.F11, BindResult.Refused, ["Pause P,None|Start"] },
        { "Back may have a second key", _ => { }, InputAction.Back, 1, Key.Backspace, BindResult.Bound, ["Back Escape,Backspace|B"] },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void A_new_key_binds_swaps_or_is_refused(string how, Action<InputBindings> before, InputAction action, int slot, Key key, BindResult result, string[] after)
    {
        var b = new InputBindings();
        // Runs before the version is read, so a binding made in preparation does not count as the
        // change under test.
        before(b);
        var version = b.Version;
        var outcome = b.BindKey(action, slot, key);
        Assert.True(result == outcome.Result, $"{how}: {outcome}");
        foreach (var line in after)
        {
            // The expected line starts with the action's name, so the text up to the first space
            // says which action to describe.
            var a = Enum.Parse<InputAction>(line[..line.IndexOf(' ')]);
            Assert.Equal(line, $"{a} {Of(b, a)}");
        }
        // The version moves only when a binding really changed; Unchanged and Refused must leave
        // it alone.
        Assert.Equal(result is BindResult.Bound or BindResult.Swapped, b.Version != version);
        // Only a refusal carries a message; the other three results come with an empty one.
        Assert.Equal(result == BindResult.Refused, outcome.Message.Length > 0);
    }

    /// <summary>
    /// An action has one button and so no place number. A swap hands over the old button, so Hint
    /// gets Start when Pause takes Y. An action without a button hands over None: NextShape may be
    /// left that way, but Confirm may not, so Shape2 is refused A.
    /// </summary>
    public static TheoryData<string, InputAction, PadButton, BindResult, string[]> PadCases => new()
    {
        { "a free button", InputAction.Shape1, PadButton.X, BindResult.Bound, ["Shape1 Digit1,None|X"] },
        { "a free button for a bound action", InputAction.Pause, PadButton.X, BindResult.Bound, ["Pause P,None|X"] },
        { "the hint's button swaps with the pause's", InputAction.Pause, PadButton.Y, BindResult.Swapped, ["Pause P,None|Y", "Hint H,None|Start"] },
        { "Back's button to Drop swaps them", InputAction.Confirm, PadButton.B, BindResult.Swapped, ["Confirm Enter,Space|B", "Back Escape,None|A"] },
        { "an empty place cannot take Drop's only button", InputAction.Shape2, PadButton.A, BindResult.Refused, ["Shape2 Digit2,None|None", "Confirm Enter,Space|A"] },
        { "an empty place may take a shoulder", InputAction.Shape3, PadButton.RightShoulder, BindResult.Swapped, ["Shape3 Digit3,None|RightShoulder", "NextShape Tab,None|None"] },
        { "the stick is not a button", InputAction.Pause, PadButton.StickUp, BindResult.Refused, ["Pause P,None|Start"] },
    };

    [Theory]
    [MemberData(nameof(PadCases))]
    public void A_new_pad_button_binds_swaps_or_is_refused(string how, InputAction action, PadButton button, BindResult result, string[] after)
    {
        var b = new InputBindings();
        var outcome = b.BindPad(action, button);
        Assert.True(result == outcome.Result, $"{how}: {outcome}");
        foreach (var line in after)
        {
            var a = Enum.Parse<InputAction>(line[..line.IndexOf(' ')]);
            Assert.Equal(line, $"{a} {Of(b, a)}");
        }
    }

    /// <summary>
    /// A text is taken whole or not at all. "K,Space|None" has a usable K, yet Confirm ends as
    /// "Enter,Space|A" because the missing button spoils the entry. One action's bad text leaves
    /// the other's good one standing, and in a clash the action read first keeps the key.
    /// </summary>
    public static TheoryData<string, string, string, string> Stored => new()
    {
        // What is stored for Confirm, for Up; what each ends as.
        { "good ones are taken", "K,Space|X", "I,W|DPadUp", "K,Space|X / I,W|DPadUp" },
        { "an unknown key name", "Enter,Nope|A", "I,W|DPadUp", "Enter,Space|A / I,W|DPadUp" },
        { "a number for a key", "13,Space|A", "I,W|DPadUp", "Enter,Space|A / I,W|DPadUp" },
        { "a missing bar", "Enter,Space", "", "Enter,Space|A / Up,W|DPadUp" },
        { "a key twice in one action", "K,K|A", "I,W|DPadUp", "Enter,Space|A / I,W|DPadUp" },
        { "three keys", "K,L,M|A", "I,W|DPadUp", "Enter,Space|A / I,W|DPadUp" },
        { "a reserved key", "F11,Space|A", "I,W|DPadUp", "Enter,Space|A / I,W|DPadUp" },
        { "the stick as a button", "Enter,Space|StickUp", "I,W|DPadUp", "Enter,Space|A / I,W|DPadUp" },
        { "Drop with no key at all", "None,None|A", "I,W|DPadUp", "Enter,Space|A / I,W|DPadUp" },
        { "Drop with no button", "K,Space|None", "I,W|DPadUp", "Enter,Space|A / I,W|DPadUp" },
        { "a clash with an action read before it (Up comes first)", "K,Space|A", "K,W|DPadUp", "Enter,Space|A / K,W|DPadUp" },
        { "an empty text", "", "I,W|DPadUp", "Enter,Space|A / I,W|DPadUp" },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_binding_that_cannot_be_used_gives_its_action_the_defaults(string how, string confirm, string up, string expected)
    {
        var b = new InputBindings();
        // Gives Load something to undo: Pause has no stored text, so O must not survive.
        b.BindKey(InputAction.Pause, 0, Key.O);
        // An empty text for Up is turned into null, meaning nothing stored, while an empty one for
        // Confirm is passed on as it is and has to be rejected.
        var fellBack = b.Load(a => a switch { InputAction.Confirm => confirm, InputAction.Up => up.Length > 0 ? up : null, _ => null });
        Assert.True(expected == $"{b.Describe(InputAction.Confirm)} / {b.Describe(InputAction.Up)}", $"{how}: {b.Describe(InputAction.Confirm)} / {b.Describe(InputAction.Up)}");
        // Nothing stored for the rest: their defaults, whatever was bound before.
        Assert.Equal("P,None|Start", b.Describe(InputAction.Pause));
        // Confirm was accepted if the expected text opens with its stored text. The added space
        // demands the whole text: "Enter,Space" without its bar would otherwise match the start of
        // "Enter,Space|A" and pass for accepted.
        var confirmOk = expected.StartsWith(confirm + " ", StringComparison.Ordinal);
        Assert.Equal(!confirmOk, fellBack.Contains(InputAction.Confirm));
    }

    /// <summary>
    /// Falling back action by action cannot settle this case, since Confirm's default needs the
    /// Enter that Up has validly taken. The whole set returns to the defaults instead, which costs
    /// Up its good text.
    /// </summary>
    [Fact]
    public void Defaults_that_clash_with_a_stored_binding_put_every_action_back()
    {
        var b = new InputBindings();
        // Up takes Enter (read first); Confirm's own stored text is broken, and its default Enter now clashes.
        var fellBack = b.Load(a => a switch { InputAction.Up => "Enter,W|DPadUp", InputAction.Confirm => "broken", _ => null });
        Assert.True(b.IsDefault);
        // The fallen-back list covers the full set of actions, including Up and those with nothing
        // stored.
        Assert.Equal((int)InputAction.Count, fellBack.Count);
    }
}
