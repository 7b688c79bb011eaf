using Stumpora.Engine.Headless;
using Stumpora.Engine.Scenes;

namespace Stumpora.Engine.Tests.Scenes;

public sealed class DependenciesTests
{
    private sealed class Board : Behaviour
    {
    }

    private sealed class Clock
    {
    }

    private class Umpire : Behaviour
    {
    }

    private sealed class ThirdUmpire : Umpire
    {
    }

    private sealed class Scorer : Behaviour
    {
        [Resolved]
        public Umpire? Umpire { get; private set; }

        [Resolved]
        public Board? Board { get; private set; }
    }

    private sealed class Referee : Behaviour
    {
        [Resolved]
        public Board Board { get; private set; } = null!;

        [Resolved]
        public Clock? Clock { get; private set; }

        public Board? BoardAtAwake { get; private set; }

        public Board? BoardAtStart { get; private set; }

        protected internal override void Awake() => BoardAtAwake = Board;

        protected internal override void Start() => BoardAtStart = Board;
    }

    private sealed class Keeper : Behaviour
    {
        [Resolved]
        public Board? Board { get; private set; }

        protected internal override void Awake() => KeepFirstInstance();
    }

    private sealed class Peeker(Keeper keeper) : Behaviour
    {
        public Board? Seen { get; private set; } = new();

        protected internal override void Awake() => Seen = keeper.Board;
    }

    private static GameHost Host(Action<Scene> first, Action<Scene>? second = null) =>
        new(new HeadlessPlatform(), new SceneCatalog().Register("A", first).Register("B", second ?? (_ => { })), 1);

    [Fact]
    public void A_partner_added_later_in_the_wiring_is_there_before_any_controller_starts()
    {
        using var host = Host(scene =>
        {
            scene.Add(new Referee());
            scene.Add(new Board());
        });
        host.LoadScene("A");
        var referee = host.CurrentScene!.Find<Referee>()!;
        Assert.Null(referee.BoardAtAwake);
        host.RunFrame();
        Assert.Same(host.CurrentScene.Find<Board>(), referee.BoardAtStart);
        Assert.Null(referee.Clock);
    }

    [Fact]
    public void A_controller_added_during_play_gets_the_first_live_partner_of_the_moment()
    {
        Board? first = null;
        using var host = Host(scene =>
        {
            scene.Add(new Referee());
            first = scene.Add(new Board());
            scene.Add(new Board());
        });
        host.LoadScene("A");
        host.RunFrame();
        var scene = host.CurrentScene!;
        Assert.Same(first, scene.Add(new Referee()).Board);

        // The first one gone, the next in line stands in; a partner kind first missing is found once one comes.
        first!.Destroy();
        var second = scene.Find<Board>();
        Assert.NotSame(first, second);
        var late = scene.Add(new Referee());
        Assert.Same(second, late.Board);
        Assert.Null(late.Clock);
        second!.Destroy();
        Assert.Throws<InvalidOperationException>(() => scene.Add(new Referee()));
        var third = scene.Add(new Board());
        Assert.Same(third, scene.Add(new Referee()).Board);
    }

    [Fact]
    public void Services_and_cached_values_fill_members_and_a_cached_fake_stands_in_for_a_controller()
    {
        var fakeBoard = new Board();
        using var host = Host(scene =>
        {
            scene.Add(new Board());
            scene.Dependencies.Cache(fakeBoard);
            scene.Add(new Referee());
        });
        var clock = new Clock();
        host.SetService(clock);
        host.LoadScene("A");
        var referee = host.CurrentScene!.Find<Referee>()!;
        Assert.Same(fakeBoard, referee.Board);
        Assert.Same(clock, referee.Clock);
    }

    [Fact]
    public void What_a_lookup_found_or_missed_gives_way_to_a_value_cached_or_a_controller_of_a_derived_kind_added_after_it()
    {
        var fakeBoard = new Board();
        Scorer? early = null;
        using var host = Host(scene =>
        {
            scene.Add(new Board());
            early = scene.Add(new Scorer());
            Assert.Null(early.Umpire);
            scene.Dependencies.Cache(fakeBoard);
            scene.Add(new ThirdUmpire());
        });
        host.LoadScene("A");
        Assert.Same(fakeBoard, early!.Board);
        Assert.IsType<ThirdUmpire>(early.Umpire);
        var late = host.CurrentScene!.Add(new Scorer());
        Assert.Same(fakeBoard, late.Board);
        Assert.Same(early.Umpire, late.Umpire);
    }

    [Fact]
    public void A_missing_required_partner_stops_the_scene_with_what_to_do()
    {
        using var host = Host(scene => scene.Add(new Referee()));
        var error = Assert.Throws<InvalidOperationException>(() => host.LoadScene("A"));
        Assert.Contains("Referee.Board needs a Board", error.Message);
        Assert.Contains("wiring", error.Message);

        // Added after the wiring, a controller must find everything at once.
        using var later = Host(_ => { });
        later.LoadScene("A");
        Assert.Throws<InvalidOperationException>(() => later.CurrentScene!.Add(new Referee()));
    }

    [Fact]
    public void A_long_lived_controller_gets_the_partners_of_each_new_scene()
    {
        using var host = Host(scene =>
        {
            scene.Add(new Keeper());
            scene.Add(new Board());
        });
        host.LoadScene("A");
        var keeper = host.CurrentScene!.Find<Keeper>()!;
        Assert.Same(host.CurrentScene.Find<Board>(), keeper.Board);
        host.LoadScene("B");
        Assert.Null(keeper.Board);
    }

    [Fact]
    public void While_the_next_scene_is_wired_a_long_lived_controller_hands_out_none_of_the_old_scene()
    {
        Peeker? peeker = null;
        Keeper? keeper = null;
        using var host = Host(
            scene =>
            {
                keeper = scene.Add(new Keeper());
                scene.Add(new Board());
            },
            scene => peeker = scene.Add(new Peeker(keeper!)));
        host.LoadScene("A");
        Assert.NotNull(keeper!.Board);
        host.LoadScene("B");
        Assert.Null(peeker!.Seen);
    }

    private interface IFeed<out T>
    {
        T Next();
    }

    private sealed class BoardFeed : IFeed<Board>
    {
        public Board Next() => new();
    }

    private sealed class Commentator : Behaviour
    {
        [Resolved]
        public Board Board { get; private set; } = null!;

        [Resolved]
        public Clock? Clock { get; private set; }

        [Resolved]
        public Keeper? Keeper { get; private set; }

        // Filled through the interface's variance: no value lists this type itself.
        [Resolved]
        public IFeed<object>? Feed { get; private set; }
    }

    [Fact]
    public void What_changes_later_in_the_wiring_reaches_a_controller_filled_before_it_and_nothing_else_moves()
    {
        Board? first = null, second = null;
        Commentator? early = null, middle = null;
        var clock = new Clock();
        var feed = new BoardFeed();
        using var host = Host(scene =>
        {
            first = scene.Add(new Board());
            early = scene.Add(new Commentator());
            second = scene.Add(new Board());
            middle = scene.Add(new Commentator());
            // Its partner goes, a service, a long-lived controller and a stand-in through variance come.
            first.Destroy();
            scene.Host.SetService(clock);
            scene.Add(new Keeper());
            scene.Dependencies.Cache(feed);
        });
        host.LoadScene("A");
        foreach (var c in new[] { early!, middle! })
        {
            Assert.Same(second, c.Board);
            Assert.Same(clock, c.Clock);
            Assert.NotNull(c.Keeper);
            Assert.True(c.Keeper!.IsPersistent);
            Assert.Same(feed, c.Feed);
        }
        var late = host.CurrentScene!.Add(new Commentator());
        Assert.Same(second, late.Board);
        Assert.Same(early!.Keeper, late.Keeper);
    }

    [Fact]
    public void A_partner_there_when_a_controller_came_but_gone_by_the_wiring_s_end_is_reported_as_missing()
    {
        using var host = Host(scene =>
        {
            var board = scene.Add(new Board());
            scene.Add(new Referee());
            board.Destroy();
        });
        var error = Assert.Throws<InvalidOperationException>(() => host.LoadScene("A"));
        Assert.Contains("Referee.Board needs a Board", error.Message);
    }

    [Fact]
    public void A_test_hands_a_controller_fakes_without_a_scene()
    {
        var board = new Board();
        var referee = new Referee();
        new Dependencies().Cache(board).Inject(referee);
        Assert.Same(board, referee.Board);
        Assert.Throws<InvalidOperationException>(() => new Dependencies().Inject(new Referee()));
    }
}
