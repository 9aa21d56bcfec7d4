using System.Globalization;
using Velmora.Game;
using Velmora.Game.Cases;
using Velmora.Game.Contracts;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.Roulette;
using Velmora.Game.Shop;
using Velmora.Game.State;
using Velmora.Game.Testing;
using Velmora.Server.Testing;

namespace Velmora.Bench;

/// <summary>
/// Random play against a backend process that is killed and started again at random moments, with the
/// game killed too: its world dropped mid-frame with no quit step and its HTTP client torn down, so only
/// the data folder and the backend carry over, as after a SIGKILL. After each start the record the game
/// continues with must equal what the player was last shown (coins, owned items, cases opened), plus
/// what the drop and spin journals on the device give back, or the other-device notice must have been given.
/// The game saves in the background as the desktop game does; a kill cuts a write under way.
/// Run: dotnet run -c Release --project bench/Velmora.Bench -- chaos [--actions 200] [--seed 7]
/// </summary>
public static class Chaos
{
    private const float Frame = 0.01f;
    private static readonly string[] Kinds = ["open", "keep", "sell", "buy", "contract", "spin", "promo"];

    private sealed record Shown(int Coins, int Cases, string Items);

    public static int Run(string[] args)
    {
        var actions = Option(args, "--actions", 200);
        var seed = Option(args, "--seed", 7);
        var random = new Random(seed);
        var home = Path.Combine(Path.GetTempPath(), "velmora-chaos-" + Guid.NewGuid().ToString("N")[..8]);
        var data = Path.Combine(home, "data");
        Directory.CreateDirectory(data);
        var database = Path.Combine(home, "backend.db");
        var url = ServerProcess.FreeUrl();
        var backend = ServerProcess.StartAt(url, database, warmUp: false);
        var promo = TestContent.Shipped.Promo.Slots;
        var codes = promo.Select((s, i) => "CHAOS" + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        for (var i = 0; i < promo.Count; i++) ServerProcess.Admin(database, "set-promo", promo[i].Value, codes[i]);

        int gameKills = 0, decisionKills = 0, backendKills = 0, starts = 0, losses = 0, notices = 0, paidTwice = 0;
        var done = new Dictionary<string, int>();
        var redeemed = new HashSet<string>();
        Session? game = null;
        Shown? shown = null;
        // The drop journal on the device adds its drop only to what was shown before that drop was kept or sold.
        var shownMidOpening = false;
        try
        {
            for (var n = 0; n < actions; n++)
            {
                if (backend == null && random.NextDouble() < 0.3)
                {
                    backend = ServerProcess.StartAt(url, database, warmUp: false);
                }
                if (game == null)
                {
                    // The player cannot get past the sign-in without a backend.
                    backend ??= ServerProcess.StartAt(url, database, warmUp: false);
                    var journals = (Drop: DropJournal.Read(new DiskFolder(data)), Spin: SpinJournal.Read(new DiskFolder(data)));
                    game = new Session(url, data);
                    starts++;
                    if (!game.SignIn()) throw new InvalidOperationException("the sign-in did not finish:\n" + game.LogTail());
                    if (game.Log.Has("played elsewhere")) notices++;
                    else if (shown != null && Expected(shown, journals, shownMidOpening) is var expected && game.Shown() != expected)
                    {
                        losses++;
                        Console.WriteLine($"LOSS after start {starts}: shown {shown}, journals {journals}, expected {expected}, restored {game.Shown()}");
                    }
                }

                var kind = Kinds[random.Next(Kinds.Length)];
                // A kill comes at a random frame of the action (or not at all); a keep or a sale may be killed the
                // moment it is pressed, its save still on its way to the disk.
                var killGameAt = random.NextDouble() < 0.3 ? random.Next(1, 400) : -1;
                var killAtDecision = killGameAt >= 0 && random.Next(3) == 0;
                if (killAtDecision) killGameAt = -1;
                var killBackendAt = backend != null && random.NextDouble() < 0.15 ? random.Next(0, 300) : -1;
                var frames = 0;
                var reconnecting = false;
                // What the player has been shown: the game as the last press or frame left it, the drop card up or not.
                // Under the reconnect's busy cover the inventory is emptied for the restore: nothing of it is shown.
                void Seen()
                {
                    if (!reconnecting) (shown, shownMidOpening) = (game!.Shown(), CaseScript.cs.opencase);
                }
                bool Step()
                {
                    Seen();
                    if (frames == killBackendAt && backend != null)
                    {
                        backend.Kill();
                        backend.Dispose();
                        backend = null;
                        backendKills++;
                    }
                    if (frames == killGameAt) return false;
                    game!.Tick();
                    Seen();
                    frames++;
                    return true;
                }
                var coinsBefore = game.Shown().Coins;
                var alive = game.Act(kind, random, codes, Step, killAtDecision ? Seen : null);
                if (alive && kind == "promo" && game.LastCode is { } code && game.Shown().Coins > coinsBefore && !redeemed.Add(code)) paidTwice++;
                done[kind] = done.GetValueOrDefault(kind) + 1;
                if (!alive)
                {
                    game.Kill();
                    game = null;
                    gameKills++;
                    if (killAtDecision) decisionKills++;
                }
                else if (game.Offline && backend != null && random.NextDouble() < 0.5)
                {
                    // The reconnect button signs in again and restores: nothing shown may go back. The busy
                    // cover keeps the player out until the restore is done (or the backend goes again).
                    var before = game.Shown();
                    reconnecting = true;
                    var survived = game.Reconnect(Step);
                    reconnecting = false;
                    if (!survived)
                    {
                        game.Kill();
                        game = null;
                        gameKills++;
                    }
                    else if (game.Reconnected && game.Log.Has("played elsewhere")) notices++;
                    else if (game.Reconnected && game.Shown() != before)
                    {
                        losses++;
                        Console.WriteLine($"LOSS at a reconnect: shown {before}, restored {game.Shown()}");
                        if (args.Contains("--verbose")) Console.WriteLine(game.LogTail());
                    }
                }
            }
        }
        finally
        {
            game?.Kill();
            backend?.Dispose();
        }

        Console.WriteLine($"chaos: {actions} actions ({string.Join(", ", done.OrderBy(d => d.Key).Select(d => $"{d.Key} {d.Value}"))}), seed {seed}");
        Console.WriteLine($"       game killed {gameKills} times ({decisionKills} the moment a keep or a sale was pressed), backend killed {backendKills} times, {starts} starts");
        Console.WriteLine($"       {losses} losses, {paidTwice} promo codes paid twice, {notices} other-device notices");
        return losses == 0 && paidTwice == 0 ? 0 : 1;
    }

    /// <summary>What the next start must show: the last shown state, plus the drop and the spin the journals hold.</summary>
    private static Shown Expected(Shown shown, (DropJournal? Drop, SpinJournal? Spin) journals, bool midOpening)
    {
        var (coins, cases, items) = (shown.Coins, shown.Cases, shown.Items);
        if (journals.Drop is { } drop && midOpening)
        {
            cases = Math.Max(cases, drop.Cases);
            items = Session.ItemsText([.. Session.ItemsOf(items), (drop.Item, drop.StatTrack)]);
        }
        if (journals.Spin is { } spin)
        {
            var wheel = TestContent.Shipped.Roulette;
            var won = wheel.ColourAt(RouletteWheel.RoundedAngle(spin.Angle));
            var stake = won switch { RouletteColour.Orange => spin.Orange, RouletteColour.Black => spin.Black, _ => spin.Green };
            var gross = stake * wheel.Multiplier(won);
            coins += (int)Math.Round(gross - gross * 0.1, MidpointRounding.ToEven);
        }
        return new Shown(coins, cases, items);
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>One run of the game: a world on the real HTTP client and the data folder on disk.</summary>
    private sealed class Session
    {
        private readonly NetHttp http = new(timeout: TimeSpan.FromSeconds(5));
        private readonly KillableFolder files;
        private readonly VirtualClock clock = new();
        public readonly MemoryLog Log = new();
        private readonly GameWorld world;
        private readonly Pointer pointer;

        public Session(string url, string data)
        {
            files = new KillableFolder(data);
            var platform = new GamePlatform
            {
                Clock = clock, Http = http, Log = Log, Data = files, SavesInBackground = true,
                Device = new FakeDevice { DeviceId = "chaos-device-0001" },
                Config = new GameConfig { BackendUrl = url, PromoBackendUrl = url, MaintenanceUrl = url + "/velmora/maintenance" },
            };
            world = new GameWorld(platform);
            pointer = world.NewPointer();
        }

        public string? LastCode { get; private set; }
        public bool Offline => DBManager.dBManager.errorpan.Active;

        public void Tick()
        {
            clock.Advance(TimeSpan.FromSeconds(Frame));
            world.Tick(Frame);
            // The backend answers in real time; the game's frames need not wait for it, only give it a moment.
            Thread.Sleep(1);
        }

        /// <summary>As after a SIGKILL: no quit step, transfers under way cut off.</summary>
        public void Kill()
        {
            files.Kill();
            http.Dispose();
        }

        public string LogTail() => string.Join("\n", Log.Lines.TakeLast(40));

        public bool SignIn()
        {
            Click(RankManager.rankManager.PodklBut3);
            for (var i = 0; i < 3000 && RankManager.rankManager.autpan.Active; i++) Tick();
            for (var i = 0; i < 20; i++) Tick();
            return !RankManager.rankManager.autpan.Active;
        }

        public Shown Shown() => new(world.Wallet.Coins, world.Platform.Settings.GetInt(Keys.CaseCount),
            ItemsText(SaveWeapon.saveWeapon.invitems.Where(w => !w.bought).Select(w => (w.SpriteName, w.stattrack))));

        public static string ItemsText(IEnumerable<(string Sprite, bool Stat)> items) =>
            string.Join(",", items.Select(i => i.Sprite + (i.Stat ? "*" : "")).Order(StringComparer.Ordinal));

        public static IEnumerable<(string, bool)> ItemsOf(string text) =>
            text.Length == 0 ? [] : text.Split(',').Select(s => (s.TrimEnd('*'), s.EndsWith('*')));

        private void Click(SceneObject o)
        {
            world.Screen.UpdateLayout();
            var at = o.ScreenRect.Center;
            pointer.Down(at);
            pointer.Up(at);
        }

        /// <summary>Frames until <paramref name="condition"/> holds; false when the run was killed first.</summary>
        private static bool Until(Func<bool> condition, Func<bool> step, int limit = 3000)
        {
            for (var i = 0; i < limit && !condition(); i++)
                if (!step()) return false;
            return true;
        }

        /// <summary>The restore of the last reconnect finished.</summary>
        public bool Reconnected { get; private set; }

        /// <summary>The offline screen's button, then frames until its restore is done; false when killed meanwhile.</summary>
        public bool Reconnect(Func<bool> step)
        {
            var restores = Log.Lines.Count(l => l.StartsWith("Login1", StringComparison.Ordinal));
            DBManager.dBManager.Reconnect();
            bool Restored() => Log.Lines.Count(l => l.StartsWith("Login1", StringComparison.Ordinal)) > restores;
            var errors = Log.Lines.Count(l => l.StartsWith("Ошибка", StringComparison.Ordinal));
            bool Failed() => Log.Lines.Count(l => l.StartsWith("Ошибка", StringComparison.Ordinal)) > errors;
            var alive = Until(() => Restored() || Failed(), step, 20000);
            Reconnected = alive && Restored();
            return alive;
        }

        /// <summary>Plays one action; false when the game was killed during it (at once after a keep or a sale, once it is <paramref name="killedAtDecision"/>).</summary>
        public bool Act(string kind, Random random, string[] codes, Func<bool> step, Action? killedAtDecision)
        {
            var menu = MainMenu.mainMenu;
            var coins = world.Wallet.Coins;
            switch (kind)
            {
                case "open" or "keep" or "sell":
                {
                    var cases = world.Content.Cases.Where(c => !c.FreeOnly && !c.RewardedVideo && c.Price <= coins && c.Charged <= coins).ToList();
                    if (cases.Count == 0) return step();
                    menu.caseandshop();
                    CaseScript.cs.caseBttn(cases[random.Next(cases.Count)].Id);
                    if (!Until(() => CaseScript.cs.dropPan.Active, step)) return false;
                    var keep = kind == "keep" || (kind == "open" && random.Next(2) == 0);
                    if (keep) CaseScript.cs.SaveKnife(); else CaseScript.cs.Sellknife();
                    if (killedAtDecision == null) return step();
                    killedAtDecision();
                    return false;
                }
                case "buy":
                {
                    var shop = Knifeshop.knifeshop;
                    var tiles = shop.itemHolderList.Where(t => !t.bought && t.UnitPrice > 0 && t.UnitPrice <= coins).ToList();
                    if (tiles.Count == 0) return step();
                    tiles[random.Next(tiles.Count)].buybutton.BuyKnife();
                    return step();
                }
                case "contract":
                {
                    menu.Contract();
                    if (!step()) return false;
                    var c = ContractManager.contractManager;
                    c.viewWeap();
                    if (!step()) return false;
                    var group = c.weaplist.Children.GroupBy(t => (t.Tag, t.stattrack)).FirstOrDefault(g => g.Count() >= 10);
                    if (group != null)
                    {
                        foreach (var t in group.Take(10).ToList()) c.Pick(t);
                        if (!step()) return false;
                        c.GoObmen();
                        if (!step()) return false;
                        c.BackInv();
                    }
                    menu.profile();
                    return step();
                }
                case "spin":
                {
                    if (coins < WheelScript.MinBet) return step();
                    menu.tradeshow();
                    if (!step()) return false;
                    var w = WheelScript.wheelScript;
                    w.betinput.SetText(random.Next(WheelScript.MinBet, Math.Min(coins, 20000) + 1).ToString(CultureInfo.InvariantCulture));
                    (random.Next(3) switch { 0 => (Action)w.Orangebtn, 1 => w.Blackbtn, _ => w.Greenbtn })();
                    if (!step()) return false;
                    w.Spin();
                    return Until(() => !w.isSpin, step);
                }
                default:
                {
                    menu.settings();
                    LastCode = codes[random.Next(codes.Length)];
                    menu.ShowInput();
                    menu.inputpromo.SetText(LastCode);
                    menu.SendPromoCode();
                    if (!step()) return false;
                    return Until(() => !menu.progbar.Active, step);
                }
            }
        }
    }

    /// <summary>
    /// The data folder of a run that can be killed as a SIGKILL kills: a file being replaced is written beside
    /// and swapped in only while the run lives, so a kill during the write leaves the old file; nothing is written after it.
    /// </summary>
    private sealed class KillableFolder(string path) : IDataFolder
    {
        private const string Unswapped = ".unswapped";
        private readonly DiskFolder folder = new(path);
        private readonly Lock gate = new();
        private bool killed;

        public void Kill()
        {
            lock (gate) killed = true;
        }

        public string? Read(string name) => folder.Read(name);
        public void Append(string name, string text) => Alive(() => folder.Append(name, text));
        public void Delete(string name) => Alive(() => folder.Delete(name));

        public void Replace(string name, params ReadOnlySpan<string> parts)
        {
            Alive(() => { });
            folder.Replace(name + Unswapped, parts);
            Alive(() => File.Move(Path.Combine(path, name + Unswapped), Path.Combine(path, name), overwrite: true));
        }

        private void Alive(Action write)
        {
            lock (gate)
            {
                if (killed) throw new IOException("the game was killed");
                write();
            }
        }
    }
}
