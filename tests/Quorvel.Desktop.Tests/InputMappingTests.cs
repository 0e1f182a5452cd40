/*
 * Checks how Raylib input becomes engine input: fixed tables for keys and gamepad controls, and
 * TouchTracker, which turns the raw points of one frame into engine touches. The table tests can
 * run in any order. The tracker keeps state between calls, so each Update in those tests builds on
 * the points given to the one before. Both libraries have a GamepadButton and a GamepadAxis, which
 * is why these are written with their full names.
 */
using System.Numerics;
using Quorvel.Desktop.Input;
using Quorvel.Engine.Input;
using Raylib_cs;

namespace Quorvel.Desktop.Tests;

public sealed class InputMappingTests
{
    [Fact]
    public void EveryEngineKeyHasItsOwnRaylibKey()
    {
        // ToDictionary throws on a repeated key, so this line also proves that no engine key is
        // listed twice.
        var mapped = KeyMap.All.ToDictionary(p => p.Key, p => p.Value);
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

        Assert.All(keys, k => Assert.True(mapped.ContainsKey(k), $"{k} is not mapped"));
        // As many different values as entries means that no two engine keys share a Raylib key.
        Assert.Equal(mapped.Count, mapped.Values.Distinct().Count());
        Assert.DoesNotContain(KeyCode.None, mapped.Keys);
    }

    /// <summary>
    /// Samples both ends of the letter, digit and function key ranges, and names that differ
    /// between the two libraries, such as Return and Enter. Single also fails if a key is missing
    /// or listed twice.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.A, KeyboardKey.A)]
    [InlineData(KeyCode.Z, KeyboardKey.Z)]
    [InlineData(KeyCode.Alpha0, KeyboardKey.Zero)]
    [InlineData(KeyCode.Alpha9, KeyboardKey.Nine)]
    [InlineData(KeyCode.Keypad0, KeyboardKey.Kp0)]
    [InlineData(KeyCode.Keypad7, KeyboardKey.Kp7)]
    [InlineData(KeyCode.UpArrow, KeyboardKey.Up)]
    [InlineData(KeyCode.LeftArrow, KeyboardKey.Left)]
    [InlineData(KeyCode.Return, KeyboardKey.Enter)]
    [InlineData(KeyCode.KeypadEnter, KeyboardKey.KpEnter)]
    [InlineData(KeyCode.F1, KeyboardKey.F1)]
    [InlineData(KeyCode.F12, KeyboardKey.F12)]
    [InlineData(KeyCode.Equals, KeyboardKey.Equal)]
    [InlineData(KeyCode.RightAlt, KeyboardKey.RightAlt)]
    public void KeysMapToTheKeyOfTheSameName(KeyCode key, KeyboardKey expected) =>
        Assert.Equal(expected, KeyMap.All.Single(p => p.Key == key).Value);

    /// <summary>
    /// Raylib names face buttons by where they sit, so A is the lower one and Y the upper one.
    /// </summary>
    [Theory]
    [InlineData(Quorvel.Engine.Input.GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown)]
    [InlineData(Quorvel.Engine.Input.GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight)]
    [InlineData(Quorvel.Engine.Input.GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft)]
    [InlineData(Quorvel.Engine.Input.GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp)]
    public void FaceButtonsGoByPosition(Quorvel.Engine.Input.GamepadButton button, Raylib_cs.GamepadButton expected) =>
        Assert.Equal(expected, GamepadMap.Buttons.Single(b => b.Engine == button).Raylib);

    [Fact]
    public void EveryGamepadControlIsMappedAndVerticalSticksTurnUpPositive()
    {
        // Both sides are sorted and compared in full, so a missing control fails and so does one
        // mapped twice.
        Assert.Equal(Enum.GetValues<Quorvel.Engine.Input.GamepadButton>().Order(), GamepadMap.Buttons.Select(b => b.Engine).Order());
        Assert.Equal(Enum.GetValues<Quorvel.Engine.Input.GamepadAxis>().Order(), GamepadMap.Axes.Select(a => a.Engine).Order());

        // Raylib reports a stick pushed up as negative.
        Assert.All(GamepadMap.Axes, a => Assert.Equal(a.Raylib is Raylib_cs.GamepadAxis.LeftY or Raylib_cs.GamepadAxis.RightY ? -1f : 1f, a.Sign));
    }

    [Fact]
    public void ATouchBeginsMovesRestsAndEndsThenTouchesStop()
    {
        var tracker = new TouchTracker();
        // With no touch now and none before, the result is null and not an empty list.
        Assert.Null(tracker.Update([]));

        // The raw id 7 becomes finger 0, the smallest free number.
        var began = Assert.Single(tracker.Update([(7, new Vector2(10, 20))])!);
        // The change is measured from the previous update: (15 - 10, 18 - 20) = (5, -2).
        var moved = Assert.Single(tracker.Update([(7, new Vector2(15, 18))])!);
        var rested = Assert.Single(tracker.Update([(7, new Vector2(15, 18))])!);
        // A lifted finger is reported once more, as ended at its last known place; only the next
        // empty update gives null.
        var ended = Assert.Single(tracker.Update([])!);

        Assert.Equal(new Touch(0, new Vector2(10, 20), Vector2.Zero, TouchPhase.Began), began);
        Assert.Equal(new Touch(0, new Vector2(15, 18), new Vector2(5, -2), TouchPhase.Moved), moved);
        Assert.Equal(TouchPhase.Stationary, rested.Phase);
        Assert.Equal((0, TouchPhase.Ended, new Vector2(15, 18)), (ended.FingerId, ended.Phase, ended.Position));
        Assert.Null(tracker.Update([]));
    }

    [Fact]
    public void FingersKeepTheirIdsAndANewFingerTakesTheSmallestFreeOne()
    {
        var tracker = new TouchTracker();
        // Raw ids 40 and 41 become fingers 0 and 1.
        tracker.Update([(40, new Vector2(1, 1)), (41, new Vector2(2, 2))]);

        var lifted = tracker.Update([(41, new Vector2(2, 2))])!;
        // Finger 0 ended in the update before, so its number is free again and raw id 42 takes it.
        // The result is ordered by finger number, although 41 comes first in the input.
        var replaced = tracker.Update([(41, new Vector2(2, 2)), (42, new Vector2(3, 3))])!;

        Assert.Equal([(0, TouchPhase.Ended), (1, TouchPhase.Stationary)], lifted.Select(t => (t.FingerId, t.Phase)));
        Assert.Equal([(0, TouchPhase.Began, new Vector2(3, 3)), (1, TouchPhase.Stationary, new Vector2(2, 2))], replaced.Select(t => (t.FingerId, t.Phase, t.Position)));
    }
}
