/*
 * Checks how a GameSession makes, keeps, replaces and disposes its parts. Get makes a part on
 * first use, Use puts in a given one, Forget drops it, and ColdStart ends the current session. The
 * small disposable classes write their names into one static list, from which the tests read the
 * order of disposal.
 */
using Corvane.Modules.Session;

namespace Corvane.Tests.Session;

[Collection(EngineCollection.Name)]
public sealed class GameSessionTests
{
    private sealed class Part : IDisposable
    {
        /// <summary>
        /// Shared by the tests, so those that compare it clear it first.
        /// </summary>
        public static readonly List<string> Disposed = new();
        public string Name { get; set; } = "part";
        public void Dispose() => Disposed.Add(Name);
    }

    private sealed class OtherPart : IDisposable
    {
        public void Dispose() => Part.Disposed.Add("other");
    }

    private sealed class Failing : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_part_is_made_once_per_session_and_a_cold_start_forgets_it()
    {
        GameSession.ColdStart();
        var first = GameSession.Current.Get<Part>();
        first.Name = "changed";
        Assert.Same(first, GameSession.Current.Get<Part>());

        GameSession.ColdStart();
        // Has to come before the next line, because reading Current starts a new session.
        Assert.False(GameSession.HasCurrent);
        Assert.Null(GameSession.Current.Find<Part>());
        Assert.Equal("part", GameSession.Current.Get<Part>().Name);
        GameSession.ColdStart();
    }

    [Fact]
    public void Disposing_goes_in_reverse_order_of_making_and_one_failure_stops_none_of_the_rest()
    {
        Part.Disposed.Clear();
        var session = new GameSession();
        session.Get<Part>();
        session.Get<Failing>();
        session.Get<OtherPart>();

        session.Dispose();

        // The failing part sits between the two, so "part" is reached only if its exception is
        // held back.
        Assert.Equal(new[] { "other", "part" }, Part.Disposed);
        Assert.Throws<ObjectDisposedException>(() => session.Get<Part>());
    }

    [Fact]
    public void A_part_put_in_by_a_test_replaces_the_made_one_which_is_disposed()
    {
        Part.Disposed.Clear();
        var session = new GameSession();
        session.Get<Part>().Name = "made";

        var own = session.Use(new Part { Name = "own" });

        Assert.Same(own, session.Get<Part>());
        Assert.Equal(new[] { "made" }, Part.Disposed);
        session.Forget<Part>();
        Assert.Equal(new[] { "made", "own" }, Part.Disposed);
        Assert.Equal("part", session.Get<Part>().Name);
    }
}
