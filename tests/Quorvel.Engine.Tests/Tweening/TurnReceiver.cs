using System.Collections;
using System.Numerics;
using Quorvel.Engine.Components;
using Quorvel.Engine.Scene;
using Quorvel.Engine.Tweening;

namespace Quorvel.Engine.Tests.Tweening;

/// <summary>Counts completion calls and can chain another turn or wait in its handler.</summary>
public sealed class TurnReceiver : Component
{
    public int Completions { get; private set; }

    public int WaitingCompletionsResumed { get; private set; }

    public int ChainedTurnsLeft { get; set; }

    /// <summary>The clock the chained turns follow; none: the frame time.</summary>
    public Func<double>? ChainedClock { get; set; }

    public float ChainedSpeed { get; set; } = 360;

    public void Done()
    {
        Completions++;
        if (ChainedTurnsLeft > 0)
        {
            ChainedTurnsLeft--;
            World.Tweens.RotateBy(GameObject, new RotateBy(new Vector3(0, 360, 0), ChainedSpeed) { Name = "Chained", OnComplete = nameof(Done), Clock = ChainedClock });
        }
    }

    public IEnumerator DoneLater()
    {
        Completions++;
        yield return null;
        WaitingCompletionsResumed++;
    }
}
