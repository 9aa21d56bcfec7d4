/*
 * Checks that a failed TestGame.Until explains itself, and that a met condition costs no frame.
 */
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Platform;

public class TestGameTests
{
    [Fact]
    public void A_wait_that_times_out_names_what_it_awaited_and_the_requests_left_unanswered()
    {
        var g = TestGame.PastSignIn();
        // Left without a reply on purpose, so the timeout message has a pending request to list.
        g.Http.GetText("http://backend/velmora/db/time.php");
        // The condition can't come true, so the short 0.1 limit decides.
        var e = Assert.ThrowsAny<Exception>(() => g.Until(() => false, "the wheel's time", 0.1));
        Assert.Contains("the wheel's time", e.Message);
        Assert.Contains("GET http://backend/velmora/db/time.php", e.Message);
        // A condition that already holds returns at once, with no frame run.
        var frame = g.World.Scheduler.Frame;
        g.Until(() => true, "nothing");
        Assert.Equal(frame, g.World.Scheduler.Frame);
    }
}
