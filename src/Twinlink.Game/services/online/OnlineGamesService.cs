using Twinlink.Engine;
using Twinlink.Game.Runs;

namespace Twinlink.Game.Services.Online;

/// <summary>The games service of a leaderboard server. Offline first: the player is signed in as
/// soon as their id exists on this machine; a finished run that was reported goes to the outbox
/// and is sent from there, with backoff while the server cannot be reached. Requests run on the
/// thread pool and every answer reaches the game through the dispatcher, so no frame waits for the network.
/// A run ranks on the server only when it was played on one of the server's tickets, which are
/// fetched ahead; its result is sent as earned (the run is cut at each report) and once more whole.</summary>
public sealed class OnlineGamesService : IGamesService, IRunListener, IRunTickets, IBoardRanks
{
    /// <summary>The stored setting that points the game at a server when no --server is given.</summary>
    public const string ServerSetting = "onlineServer";

    private static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(5);

    private readonly World world;
    private readonly ServerClient client;
    private readonly string dataDir;
    private volatile string name;
    private volatile ChosenName? chosen;
    private List<Action<bool>>? waitingForName;
    private bool askAtMenu;
    private readonly object nameGate = new();
    private readonly ILog log;
    private readonly Outbox outbox;
    private readonly BoardCache cache;
    private readonly Uri server;
    private readonly Dictionary<string, string> ticketOf = new();
    private readonly List<string> checking = new();
    private TicketBook? tickets;
    private int fetching;
    private readonly object gate = new();
    private volatile OnlineCredentials? who;
    private volatile string? token;
    private Task pump = Task.CompletedTask;
    private Task queueing = Task.CompletedTask;
    private bool pumping;
    private bool pumpAgain;
    private int handedOver;
    private bool retryPending;
    private int failures;

    public OnlineGamesService(World world, Uri server, string dataDir, string name, ILog log, HttpMessageHandler? handler = null)
    {
        this.world = world;
        this.dataDir = dataDir;
        this.name = name;
        this.log = log;
        this.server = server;
        client = new ServerClient(server, handler);
        outbox = new Outbox(dataDir, log);
        cache = new BoardCache(dataDir);
        chosen = ChosenName.Load(dataDir);
        if (chosen != null) this.name = chosen.name;
    }

    /// <summary>Whether the first sign-in asks the player for their name (a window with a player
    /// in front of it); otherwise the login name is taken as it is.</summary>
    public bool asksForName { get; init; }

    /// <summary>The name shown on the server's boards: the one chosen, or the login name until then.</summary>
    public string playerName => name;

    /// <summary>Takes a new name (already checked against <see cref="PlayerNames"/>), keeps it, and
    /// sends it to the server now or with the next sign-in.</summary>
    public void Rename(string newName)
    {
        if (!PlayerNames.TryClean(newName, out var clean, out var why))
        {
            log.Log($"online: the name '{newName}' is not taken ({why})");
            return;
        }
        Keep(new ChosenName(clean, sent: false));
        if (!isSignedIn) return;
        Task.Run(async () =>
        {
            if (token == null) await Connect();
            else await SendName();
        });
    }

    /// <summary>Takes and stores <paramref name="c"/>, unless the name changed from <paramref name="unless"/>
    /// meanwhile: the server's answer about an old name must not undo a newer one.</summary>
    private void Keep(ChosenName c, ChosenName? unless = null)
    {
        lock (nameGate)
        {
            if (unless != null && chosen != unless) return;
            chosen = c;
            name = c.name;
            try
            {
                c.Save(dataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Log($"online: the name could not be kept in {dataDir} ({e.Message})");
            }
        }
    }

    /// <summary>Sends the chosen name unless the server has it; a refusal is logged (the game checked it by the same rule).</summary>
    private async Task SendName()
    {
        var c = chosen;
        if (c == null || c.sent || token == null) return;
        var (delivery, detail) = await client.Rename(token, c.name, CancellationToken.None);
        // An old token: the next sign-in sends the name.
        if (delivery == Delivery.SignInAgain)
        {
            token = null;
            return;
        }
        if (delivery == Delivery.Refused) log.Log($"online: the server refused the name '{c.name}' ({detail})");
        if (delivery is Delivery.Taken or Delivery.Refused) Keep(c with { sent = true }, unless: c);
    }

    private void AtMenu(int screen)
    {
        if (screen != Shell.TwinlinkGame.SCREEN_MENU) return;
        world.screenLoading -= AtMenu;
        askAtMenu = false;
        // Once the menu stands.
        Dispatcher.Of(world).Post(() => SignIn(_ => { }));
    }

    /// <summary>The first sign-in asks for a name before it is used; sign-ins meanwhile wait for it.</summary>
    private bool AskName(Action<bool> done)
    {
        if (chosen != null || !asksForName || world.Service<Shell.GameAssets>() == null) return false;
        if (world.currentScreen != Shell.TwinlinkGame.SCREEN_MENU)
        {
            // A play screen is recorded as a run, and a replay has no panel to type into: the
            // player stays signed out there and is asked when the menu comes.
            if (!askAtMenu)
            {
                askAtMenu = true;
                world.screenLoading += AtMenu;
            }
            Dispatcher.PostIn(world, () => done(false));
            return true;
        }
        if (waitingForName != null)
        {
            waitingForName.Add(done);
            return true;
        }
        waitingForName = new List<Action<bool>> { done };
        PlayerNamePanel.Show(world, name, canCancel: false, picked =>
        {
            Keep(new ChosenName(picked, sent: false));
            var waiting = waitingForName;
            waitingForName = null;
            foreach (var d in waiting) SignIn(d);
        });
        return true;
    }

    public bool isSignedIn { get; private set; }

    /// <summary>Whether the last request reached the server.</summary>
    public bool reachable
    {
        get => Volatile.Read(ref isReachable);
        private set => Volatile.Write(ref isReachable, value);
    }

    private bool isReachable;

    /// <summary>Reports waiting to be sent: those in the outbox and those handed over but not yet written there.</summary>
    public int queued => Volatile.Read(ref handedOver) + outbox.count;

    public string? playerId => who?.id;

    /// <summary>Runs the server has taken but not yet verified or refused.</summary>
    public int beingChecked
    {
        get
        {
            lock (gate) return checking.Count;
        }
    }

    /// <summary>Tickets in hand for a board.</summary>
    public int ticketsLeft(string board) => tickets?.Count(board) ?? 0;

    public RunTicket? Take(string mode)
    {
        // A run may begin before the sign-in: the book is read from the data dir as it does.
        Identify();
        return Took(mode, tickets?.Take(mode));
    }

    public RunTicket? TakeSeeded(string mode, int seed)
    {
        Identify();
        return Took(mode, tickets?.TakeSeeded(mode, seed));
    }

    /// <summary>The run of the mode that begins now is played on <paramref name="ticket"/> (or on none).</summary>
    private RunTicket? Took(string mode, RunTicket? ticket)
    {
        lock (gate)
        {
            if (ticket != null) ticketOf[mode] = ticket.id;
            else ticketOf.Remove(mode);
        }
        if (tickets != null && tickets.Count(mode) < TicketBook.Low) TopUp();
        if (ticket == null && isSignedIn) log.Log($"online: no ticket left for {mode}; this run ranks only if a ticket comes before it begins");
        return ticket;
    }

    private bool HasTicket(string mode)
    {
        lock (gate) return ticketOf.ContainsKey(mode);
    }

    public void SignIn(Action<bool> done)
    {
        if (AskName(done)) return;
        // Offline first: the player is signed in once their id exists here; the server's token follows.
        isSignedIn = Identify();
        var dispatcher = Dispatcher.Of(world);
        if (!isSignedIn)
        {
            dispatcher.Post(() => done(false));
            return;
        }
        signingIn = Task.Run(async () =>
        {
            var ok = await Connect();
            dispatcher.Post(() => done(true));
            if (ok) Kick();
        });
    }

    public void ReportScore(long value, string leaderboardId, Action<bool> done)
    {
        // The score goes with the run it was made in: the run so far is cut as this frame ends and sent.
        if (isSignedIn && HasTicket(ServerClient.BoardOf(leaderboardId))) world.Service<RunRecorder>()?.RequestCut();
        Dispatcher.PostIn(world, () => done(isSignedIn));
    }

    public void RunCut(byte[] part, string mode, long score)
    {
        if (!HasTicket(mode)) return;
        Queue(mode, score, () => part, "part of a run");
    }

    public void RunFinished(string runFile, string mode, long score)
    {
        // Every run on a ticket is sent whole, reported or not: where it ended is where its
        // campaign continues next time.
        lock (gate)
        {
            if (!ticketOf.Remove(mode)) return;
        }
        Queue(mode, score, () => RunsFolder.Read(runFile), "the run " + runFile);
    }

    private void Queue(string mode, long score, Func<byte[]> file, string what)
    {
        // Off the frame loop, but in order, and waited for when the app quits. It counts as
        // queued from now on, so that no one takes the outbox for empty while it is being written.
        Interlocked.Increment(ref handedOver);
        lock (gate)
            queueing = queueing.ContinueWith(_ =>
            {
                try
                {
                    outbox.Add(new QueuedReport(mode, score, file()));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Log($"online: {what} could not be queued ({e.Message})");
                    return;
                }
                finally
                {
                    Interlocked.Decrement(ref handedOver);
                }
                Kick();
            }, TaskScheduler.Default);
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        if (!isSignedIn) return;
        var board = ServerClient.BoardOf(leaderboardId);
        var periods = ServerClient.PeriodsOf(leaderboardId);
        var overlay = OnlineLeaderboardOverlay.Show(world, leaderboardId, name, periods.Select(p => (p.period, p.label, cache.Get(board, p.period))).ToArray());
        overlay.beingChecked = beingChecked;
        var dispatcher = Dispatcher.Of(world);
        foreach (var (period, _) in periods)
        {
            Task.Run(async () =>
            {
                if (period == "all") await Poll();
                var view = await Fetch(board, period);
                if (view != null) cache.Put(view);
                var left = beingChecked;
                dispatcher.Post(() =>
                {
                    overlay.beingChecked = left;
                    overlay.Fetched(period, view);
                });
            });
        }
    }

    /// <summary>The player's rank on the first period of a board as last fetched (a daily board's: its day).</summary>
    public int? rankOf(string leaderboardId) => cache.Get(ServerClient.BoardOf(leaderboardId), ServerClient.PeriodsOf(leaderboardId)[0].period)?.ownRank;

    /// <summary>Waits, at most <paramref name="limit"/>, for the outbox to be sent, as the app quits.
    /// Returns early when the server cannot be reached: the reports wait for the next start.</summary>
    public void Drain(TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Task queued;
        lock (gate) queued = queueing;
        queued.Wait(limit);
        // A sign-in under way brings tickets, which are kept for the next start too.
        TimeSpan Rest() => limit - clock.Elapsed > TimeSpan.Zero ? limit - clock.Elapsed : TimeSpan.Zero;
        signingIn.Wait(Rest());
        Task fetched;
        lock (gate) fetched = topUp;
        fetched.Wait(Rest());
        if (who == null || outbox.count == 0) return;
        Kick();
        Task running;
        lock (gate) running = pump;
        var left = limit - clock.Elapsed;
        if (left > TimeSpan.Zero) running.Wait(left);
    }

    private async Task<BoardView?> Fetch(string board, string period)
    {
        if (token == null) await Connect();
        var view = await client.Board(token, who?.id ?? "", board, period, CancellationToken.None);
        reachable = view != null;
        return view == null ? null : view with { period = period };
    }

    /// <summary>Reads the player's id, making it on first use; false when it cannot be kept.</summary>
    private bool Identify()
    {
        try
        {
            who ??= OnlineCredentials.LoadOrCreate(dataDir, log);
            tickets ??= new TicketBook(dataDir, server.ToString(), who.id, log);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Log($"online: the player's id could not be kept in {dataDir} ({e.Message})");
            return false;
        }
    }

    /// <summary>Makes the player's id on first use, then signs in for a token; false when the server cannot be reached.</summary>
    private async Task<bool> Connect()
    {
        if (!Identify()) return false;
        token = await client.SignIn(who!, name, CancellationToken.None);
        reachable = token != null;
        if (token != null) await SendName();
        if (token == null) log.Log("online: the server cannot be reached; reports wait in the outbox");
        else TopUp();
        return token != null;
    }

    private Task topUp = Task.CompletedTask;
    private Task signingIn = Task.CompletedTask;

    private void TopUp()
    {
        lock (gate) topUp = Task.Run(FetchTickets);
    }

    /// <summary>Tops up the tickets of both boards, one fetch at a time.</summary>
    private async Task FetchTickets()
    {
        if (Interlocked.Exchange(ref fetching, 1) == 1) return;
        try
        {
            foreach (var board in new[] { "normal", "survival" })
            {
                if (token == null || tickets == null || tickets.Count(board) >= TicketBook.Low) continue;
                var got = await client.Tickets(token, board, TicketBook.Batch, CancellationToken.None);
                if (got != null) tickets.Add(got);
            }
            // The day's one daily ticket, as long as it is unused; the server knows which day it is.
            if (token != null && tickets != null && await client.Tickets(token, "daily", 1, CancellationToken.None) is { } day) tickets.Add(day);
        }
        finally
        {
            Volatile.Write(ref fetching, 0);
        }
    }

    /// <summary>Asks after the runs being checked; those verified or refused are dropped with a line in the log.</summary>
    private async Task Poll()
    {
        string[] ids;
        lock (gate) ids = checking.ToArray();
        foreach (var id in ids)
        {
            if (token == null) return;
            var state = await client.Submission(token, id, CancellationToken.None);
            if (state == null) return;
            if (state.status is "queued" or "checking") continue;
            log.Log($"online: run {id} {state.status}{(state.status == "refused" && state.reason is { } why ? ": " + why : "")}");
            lock (gate) checking.Remove(id);
        }
    }

    /// <summary>Starts sending the outbox unless a send is under way, which then goes round once more.</summary>
    private void Kick()
    {
        lock (gate)
        {
            // The flag, not the task's state: a pump that has decided to stop is done for this
            // purpose, though its task completes a moment later.
            if (pumping)
            {
                pumpAgain = true;
                return;
            }
            pumping = true;
            pump = Task.Run(Pump);
        }
    }

    private async Task Pump()
    {
        try
        {
            while (true)
            {
                lock (gate) pumpAgain = false;
                var sent = await SendAll();
                lock (gate)
                {
                    if (!sent || !pumpAgain)
                    {
                        pumping = false;
                        return;
                    }
                }
            }
        }
        catch
        {
            lock (gate) pumping = false;
            throw;
        }
    }

    /// <summary>False when the server could not be reached and a retry is set for later.</summary>
    private async Task<bool> SendAll()
    {
        foreach (var report in outbox.All())
        {
            if (token == null && !await Connect()) return Later();
            var (delivery, detail) = await client.Submit(token!, report, CancellationToken.None);
            if (delivery == Delivery.SignInAgain && await Connect())
                (delivery, detail) = await client.Submit(token!, report, CancellationToken.None);
            switch (delivery)
            {
                case Delivery.Taken:
                case Delivery.AlreadyThere:
                    outbox.Delivered(report);
                    if (ServerClient.SubmissionId(detail) is { } id)
                        lock (gate)
                            if (!checking.Contains(id)) checking.Add(id);
                    log.Log($"online: {report.board} score {report.score} {(delivery == Delivery.Taken ? "taken" : "was already there")}");
                    break;
                case Delivery.Refused:
                    outbox.Refused(report, detail);
                    break;
                default:
                    return Later();
            }
        }
        failures = 0;
        reachable = true;
        await Poll();
        return true;
    }

    private bool Later()
    {
        reachable = false;
        failures++;
        var wait = TimeSpan.FromSeconds(Math.Min(LongestWait.TotalSeconds, Math.Pow(2, Math.Min(failures, 16)) + Random.Shared.NextDouble()));
        lock (gate)
        {
            if (retryPending) return false;
            retryPending = true;
        }
        Task.Delay(wait).ContinueWith(_ =>
        {
            lock (gate) retryPending = false;
            Kick();
        }, TaskScheduler.Default);
        return false;
    }
}
