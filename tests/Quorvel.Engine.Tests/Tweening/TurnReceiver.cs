/*
 * Receives tween completion calls by method name for the tween tests, counting them and, on
 * request, starting a further turn or suspending until a later step from inside the handler.
 */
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

    public void Done()
    {
        Completions++;
        if (ChainedTurnsLeft > 0)
        {
            // Counted down before the new turn starts, so 99 left gives 99 further turns and the
            // hundredth completion starts none.
            ChainedTurnsLeft--;
            World.Tweens.RotateBy(GameObject, new RotateBy(new Vector3(0, 360, 0), 360) { Name = "Chained", OnComplete = nameof(Done) });
        }
    }

    public IEnumerator DoneLater()
    {
        Completions++;
        yield return null;
        WaitingCompletionsResumed++;
    }
}
