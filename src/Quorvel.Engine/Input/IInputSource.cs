namespace Quorvel.Engine.Input;

/// <summary>Where the frame loop gets the raw device state of each frame: the window, or a test script.</summary>
public interface IInputSource
{
    InputFrame Poll();
}
