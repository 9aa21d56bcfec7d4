/*
 * Runs the desktop chat client against a backend started for the test, over a real connection.
 * Every test gets its own folder, database and server from InitializeAsync, and DisposeAsync takes
 * them down. NewClient pairs a client with a Recorder that writes callbacks down as text; Join
 * brings it into the general channel, and Until keeps calling Service until the expected text
 * appears. Tests then compare the recorded list, so the order of callbacks counts as much as their
 * content.
 */
using System.Diagnostics;
using Velmora.Desktop.Platform;
using Velmora.Game.Platform;
using Velmora.Server;
using Velmora.Protocol;

namespace Velmora.Desktop.Tests;

/// <summary>The desktop chat client against the real backend on loopback.</summary>
public sealed class ChatClientTests : IAsyncLifetime
{
    /// <summary>
    /// Puts all callbacks into one list, so a test can assert the order between different kinds,
    /// such as a message line before its "sent".
    /// </summary>
    private sealed class Recorder : IChatListener
    {
        public readonly List<string> Events = [];
        /// <summary>
        /// Set on connecting; its Tag is needed to address a private message to this client.
        /// </summary>
        public ChatSelf? Me;
        public void OnConnected(ChatSelf me)
        {
            Me = me;
            Events.Add("connected");
        }
        public void OnDisconnected() => Events.Add("disconnected");
        public void OnReconnecting() => Events.Add("reconnecting");
        public void OnSubscribed(string[] channels) => Events.Add("subscribed " + string.Join(",", channels));
        public void OnUnsubscribed(string[] channels) => Events.Add("unsubscribed " + string.Join(",", channels));
        /// <summary>
        /// One event for each line, however many arrive in one call, so the expected lists do not
        /// depend on batching.
        /// </summary>
        public void OnGetMessages(string channel, ChatMessage[] lines) => Events.AddRange(lines.Select(l => $"{channel} {l.Sender}: {l.Text}"));
        public void OnJoined(string channel, ChatNotice notice) => Events.Add($"{channel} joined {notice.Sender}");
        public void OnPrivateMessage(ChatPrivate m) => Events.Add($"private {m.Sender} to {m.To}: {m.Text}");
        public void OnDeleted(long id) => Events.Add($"deleted {id}");
        /// <summary>
        /// A null refusal means the message was accepted. Refusals read the same as those from
        /// OnRefused, so a test sees the reason but not which callback brought it.
        /// </summary>
        public void OnSent(string? refusal) => Events.Add(refusal == null ? "sent" : "refused " + refusal);
        public void OnRefused(string reason) => Events.Add("refused " + reason);
    }

    private string folder = "";
    private BackendHost backend = null!;
    private readonly ConsoleLog log = new();

    /// <summary>
    /// Discards what the client logs; the tests judge by the callbacks alone.
    /// </summary>
    private sealed class ConsoleLog : ILog
    {
        public void Write(string line) { }
    }

    /// <summary>
    /// Derived from the folder, so a backend restarted within a test opens the same file and finds
    /// its accounts and messages again.
    /// </summary>
    private string Database => Path.Combine(folder, "backend.db");

    public async Task InitializeAsync()
    {
        // A fresh name for every test keeps databases apart when tests run side by side or an
        // earlier folder was left behind.
        folder = Path.Combine(Path.GetTempPath(), "velmora-chat-client-" + Guid.NewGuid().ToString("N"));
        backend = await BackendHost.StartAsync(new BackendOptions { Database = Database });
    }

    /// <summary>The account "acct-NAME", whose record names the player NAME.</summary>
    private async Task<string> Account(string name)
    {
        // Chat takes the name from the account's record, so the account must exist before
        // connecting: "ann" is stored as acct-ann with {"name":"ann"}. Registering the same name
        // again must succeed too, since one test does so with "solo".
        using var http = new HttpClient();
        var account = "acct-" + name;
        var reply = await http.PostAsync(backend.BaseUrl + "/velmora/db/regcase.php",
            new FormUrlEncodedContent([new("Id", account), new("SaveFile", System.Text.Json.JsonSerializer.Serialize(new { name }))]));
        reply.EnsureSuccessStatusCode();
        return account;
    }

    public async Task DisposeAsync()
    {
        // The server goes first because its database lies in the folder; a file still in use then
        // leaves the folder behind without failing the test.
        await backend.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Without a url the client goes to the running backend; a test passes one to aim at an address
    /// where nothing answers.
    /// </summary>
    private (SignalRChatClient Client, Recorder Heard) NewClient(string? url = null)
    {
        var heard = new Recorder();
        return ((SignalRChatClient)new SignalRChatService(url ?? backend.BaseUrl, log).Create(heard), heard);
    }

    /// <summary>Runs the client's once-a-frame service until <paramref name="done"/> holds (10 s at most).</summary>
    private static void Until(Func<bool> done, params SignalRChatClient[] clients)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "timed out");
            foreach (var c in clients) c.Service();
            Thread.Sleep(5);
        }
    }

    private async Task Join(SignalRChatClient c, Recorder heard, string name)
    {
        // Counts earlier subscriptions so that a client can join again: after one full round
        // before is 1, and the waits look for a second "connected" and a second "subscribed
        // general". This relies on the two counts being equal on entry.
        var before = heard.Events.Count(e => e == "subscribed general");
        c.Connect("velmora", "1.0", await Account(name));
        Until(() => heard.Events.Count(e => e == "connected") > before, c);
        c.Subscribe(["general"], 10);
        Until(() => heard.Events.Count(e => e == "subscribed general") > before, c);
    }

    [Fact]
    public async Task Two_clients_see_each_others_messages_and_the_history_once_in_order()
    {
        var (ann, annHeard) = NewClient();
        await Join(ann, annHeard, "ann");
        for (var i = 1; i <= 3; i++) ann.PublishMessage("general", $"early {i}");
        // Ann's own echo of the last line shows the server has taken all three, so Ben's history
        // will hold them.
        Until(() => annHeard.Events.Contains("general ann: early 3"), ann);

        var (ben, benHeard) = NewClient();
        await Join(ben, benHeard, "ben");
        ben.PublishMessage("general", "hi ann");
        Until(() => annHeard.Events.Contains("general ben: hi ann") && benHeard.Events.Contains("sent"), ann, ben);
        // The exact list proves three things: the history comes after the subscription, in order
        // and once; Ben gets his own line back; and that line comes before its "sent".
        Assert.Equal(["connected", "subscribed general", "general ann: early 1", "general ann: early 2", "general ann: early 3", "general ben: hi ann", "sent"],
            benHeard.Events);

        // The address is the name, '#' and the tag the server gave on connecting. The sender gets
        // a copy too, which the wait below checks.
        ann.SendPrivateMessage($"ben#{benHeard.Me!.Tag}", "psst");
        Until(() => benHeard.Events.Contains("private ann to ben: psst") && annHeard.Events.Contains("private ann to ben: psst"), ann, ben);
    }

    [Fact]
    public async Task Refusals_come_after_the_lines_accepted_before_them()
    {
        var (c, heard) = NewClient();
        await Join(c, heard, "quick");
        // Six messages go out with no pause: five are accepted and the sixth is turned down as too
        // fast.
        for (var i = 1; i <= 6; i++) c.PublishMessage("general", $"n{i}");
        Until(() => heard.Events.Contains("refused too-fast"), c);
        // Skip(2) drops "connected" and "subscribed general". The refusal has to stay last, so it
        // must not overtake the answers to the accepted lines.
        Assert.Equal(["general quick: n1", "sent", "general quick: n2", "sent", "general quick: n3", "sent", "general quick: n4", "sent",
            "general quick: n5", "sent", "refused too-fast"], heard.Events.Skip(2));
    }

    [Fact]
    public async Task A_lost_link_heals_by_itself_after_a_server_restart_and_catches_up_without_duplicates()
    {
        var (ann, annHeard) = NewClient();
        var (ben, benHeard) = NewClient();
        await Join(ann, annHeard, "ann");
        await Join(ben, benHeard, "ben");
        ann.PublishMessage("general", "before");
        // Ben must hold this line before the link is cut, or the check for duplicates at the end
        // would prove nothing.
        Until(() => benHeard.Events.Contains("general ann: before"), ann, ben);

        // Kept before the shutdown because the new server has to listen on the same address for
        // the clients to find it again.
        var url = backend.BaseUrl;
        await backend.DisposeAsync();
        Until(() => annHeard.Events.Contains("reconnecting") && benHeard.Events.Contains("reconnecting"), ann, ben);
        backend = await BackendHost.StartAsync(new BackendOptions { Database = Database, Urls = url });
        // Connected again by themselves; the game subscribes as on any connection.
        Until(() => annHeard.Events.Count(e => e == "connected") == 2 && benHeard.Events.Count(e => e == "connected") == 2, ann, ben);
        // Reconnecting does not restore subscriptions as far as the game is concerned: it
        // subscribes again, and the second "subscribed general" is awaited before anything is
        // sent.
        ann.Subscribe(["general"], 10);
        ben.Subscribe(["general"], 10);
        Until(() => annHeard.Events.Count(e => e == "subscribed general") == 2 && benHeard.Events.Count(e => e == "subscribed general") == 2, ann, ben);
        ann.PublishMessage("general", "after");
        Until(() => benHeard.Events.Contains("general ann: after"), ann, ben);
        // The new subscription could bring "before" from the stored history again, so exactly one
        // copy shows the client filtered it. Waiting for "after" first gives a repeat the time to
        // turn up.
        Assert.Single(benHeard.Events, "general ann: before");
        // A link that heals is reported as "reconnecting"; "disconnected" is kept for one that is
        // given up or closed.
        Assert.DoesNotContain("disconnected", benHeard.Events);
    }

    [Fact]
    public async Task A_second_connect_while_one_is_pending_makes_no_second_connection_and_a_reconnect_works()
    {
        var (c, heard) = NewClient();
        var solo = await Account("solo");
        c.Connect("velmora", "1.0", solo);
        c.Connect("velmora", "1.0", solo);
        Until(() => heard.Events.Contains("connected"), c);
        c.Subscribe(["general"], 0);
        Until(() => heard.Events.Contains("subscribed general"), c);
        c.PublishMessage("general", "before");
        Until(() => heard.Events.Contains("sent"), c);
        // Gives events of a stray second connection time to arrive, and the Service call delivers
        // them, so the exact list below would show them.
        Thread.Sleep(200);
        c.Service();
        Assert.Equal(["connected", "subscribed general", "general solo: before", "sent"], heard.Events);

        c.Disconnect();
        Until(() => heard.Events.Contains("disconnected"), c);
        // Sending while disconnected must be answered with a refusal, not dropped in silence or
        // kept for later.
        c.PublishMessage("general", "into the void");
        Until(() => heard.Events.Contains("refused not-connected"), c);

        // The history of the new subscription holds a message the client already has: it is not given twice.
        await Join(c, heard, "solo");
        Assert.Equal(2, heard.Events.Count(e => e == "connected"));
        Assert.Single(heard.Events, "general solo: before");
    }

    [Fact]
    public async Task Refusals_reach_the_listener_and_a_missing_server_is_a_disconnection()
    {
        var (c, heard) = NewClient();
        await Join(c, heard, "loud");
        // 301 characters is over the length limit, and a text of nothing but white space and line
        // breaks counts as empty. Both refusals must come in the order of sending.
        c.PublishMessage("general", new string('x', 301));
        c.PublishMessage("general", " \r\n ");
        Until(() => heard.Events.Count(e => e.StartsWith("refused", StringComparison.Ordinal)) == 2, c);
        Assert.Equal(["refused too-long", "refused empty"], heard.Events.Where(e => e.StartsWith("refused", StringComparison.Ordinal)));

        // The server cannot store the message (its table is gone): turned down, not silently lost.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "backend.db")}"))
        {
            // A second connection to the same database file removes the table while the server is
            // running, so the next store attempt fails.
            db.Open();
            using var drop = db.CreateCommand();
            drop.CommandText = "DROP TABLE chat";
            drop.ExecuteNonQuery();
        }
        c.PublishMessage("general", "into a broken database");
        Until(() => heard.Events.Contains("refused failed"), c);

        var (named, namedHeard) = NewClient();
        named.Connect("velmora", "1.0", "no-such-account");
        Until(() => namedHeard.Events.Contains("disconnected"), named);
        // An unknown account gets its reason first and is then disconnected, without ever seeing
        // "connected".
        Assert.Equal(["refused account", "disconnected"], namedHeard.Events);

        // Binding to port 0 makes the system pick a free port; once the listener stops, nothing
        // answers there, which plays the missing server.
        using var free = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        free.Start();
        var port = ((System.Net.IPEndPoint)free.LocalEndpoint).Port;
        free.Stop();
        var (lost, lostHeard) = NewClient($"http://127.0.0.1:{port}");
        lost.Connect("velmora", "1.0", "nobody");
        Until(() => lostHeard.Events.Contains("disconnected"), lost);
        Assert.DoesNotContain("connected", lostHeard.Events);
    }

    [Fact]
    public async Task Clearing_forgets_only_the_clients_own_copy()
    {
        var (c, heard) = NewClient();
        await Join(c, heard, "tidy");
        c.PublishMessage("general", "keep me");
        Until(() => heard.Events.Contains("general tidy: keep me"), c);
        // Copy is the client's local list of the channel. Seeing one line first makes the empty
        // result after clearing meaningful.
        Assert.Single(c.Copy("general"));
        c.ClearMessages("general");
        Assert.Empty(c.Copy("general"));

        // A newcomer still receives the line from the server's history, so clearing touched
        // neither the server nor other clients.
        var (late, lateHeard) = NewClient();
        await Join(late, lateHeard, "late");
        Assert.Contains("general tidy: keep me", lateHeard.Events);
    }
}
