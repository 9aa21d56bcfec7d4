using System.Text.Json;
using Velmora.Desktop.Hosting;
using Velmora.Desktop.Tests.Support;
using Velmora.Server.Testing;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The real game on a backend of its own process, killed between a change and its acknowledgement (the
/// backend killed, or its answer held back), and mid-spin: the next start must have lost nothing and
/// paid nothing twice.
/// </summary>
public sealed class KilledSaveTests(Display display) : IClassFixture<Display>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private const string SignIn = "click:podklbut3;waitgone:autpan;clickif:dailypan/close";
    private const string Code = "KILLSAFE";
    private const string Redeem = ";click:settingsbutton;click:vvestpromo;click:inputpromo;type:" + Code + ";click:sendpromo";
    private const string Paid = "+ 5000";
    private const string OtherDevice =
        "This account was played on another device: your progress on this device since then was replaced by the account's newer progress.";

    /// <summary>A home with its own backend process (the slot-4 code pays 5000) and a gate in front of it.</summary>
    private sealed class Setup : IDisposable
    {
        public readonly string Home = GameProcess.NewHome();
        public readonly string Url = ServerProcess.FreeUrl();
        public string Database => Path.Combine(Home, "backend.db");
        public ServerProcess? Backend;
        public readonly UploadGate Gate;

        public Setup()
        {
            StartBackend();
            ServerProcess.Admin(Database, "set-promo", "4", Code);
            Gate = new UploadGate(Url);
        }

        public void StartBackend() => Backend = ServerProcess.StartAt(Url, Database, warmUp: false);

        public string Data(string name) => Path.Combine(Home, "data", name);

        public void Dispose()
        {
            Gate.Dispose();
            Backend?.Dispose();
        }
    }

    private string RequireDisplay()
    {
        Skip.If(display.Name == null, $"No X display for the window tests: {display.Problem}.");
        return display.Name!;
    }

    private static bool Eventually(Func<bool> condition)
    {
        var until = DateTime.UtcNow + Timeout;
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }

    private static bool Shows(string log, string text) => File.Exists(log) && File.ReadAllText(log).Contains(text, StringComparison.Ordinal);

    /// <summary>Plays <paramref name="script"/> until <paramref name="moment"/> holds, then SIGKILL.</summary>
    private static void PlayAndKill(Setup s, string display, string script, Func<string, bool> moment)
    {
        var log = Path.Combine(s.Home, "ui.txt");
        File.Delete(log);
        using var game = GameProcess.Start(s.Home, display, "--backend", s.Gate.Url, "--play", script, "--ui-log", log);
        Assert.True(Eventually(() => moment(log) || game.Process.HasExited), game.Output);
        Assert.False(game.Process.HasExited, game.Output);
        game.Signal(9);
        game.Process.WaitForExit();
    }

    /// <summary>Starts again, signs in, plays <paramref name="then"/> and reads the profile and any notice.</summary>
    private static List<UiListing.Entry> Restart(Setup s, string display, string then = "")
    {
        s.Gate.Uploads = UploadGate.Mode.Pass;
        var r = GameProcess.RunIn(s.Home, display, Timeout, "--backend", s.Gate.Url, "--play", SignIn + then + ";click:profilebutton",
            "--dump-ui", "--after", "0.3");
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Output}");
        return UiListing.Parse(r.Stdout);
    }

    private static string Text(List<UiListing.Entry> ui, string name) => ui.Single(e => e.Name == name).Text;

    private static int Coins(List<UiListing.Entry> ui) => int.Parse(new string([.. Text(ui, "MoneyCount").Where(char.IsDigit)]),
        System.Globalization.CultureInfo.InvariantCulture);

    [SkippableTheory]
    [InlineData(UploadGate.Mode.HoldBefore)]  // the upload never reached the backend
    [InlineData(UploadGate.Mode.HoldAnswer)]  // the backend stored it; its answer never came back
    public void A_promo_code_whose_upload_was_never_acknowledged_is_kept_and_not_paid_twice(UploadGate.Mode held)
    {
        var d = RequireDisplay();
        using var s = new Setup();
        s.Gate.Uploads = held;
        PlayAndKill(s, d, SignIn + Redeem, log => Shows(log, Paid) && s.Gate.Held > 0);

        var ui = Restart(s, d);
        Assert.Equal(5000, Coins(ui));
        Assert.DoesNotContain(ui, e => e.Text == OtherDevice);
        Assert.False(File.Exists(s.Data("outbox.json")));

        // Typed again: the code is already the player's.
        Assert.Equal(5000, Coins(Restart(s, d, Redeem + ";wait:1")));
    }

    [SkippableFact]
    public void A_kept_drop_whose_backend_was_killed_is_there_when_both_start_again()
    {
        var d = RequireDisplay();
        using var s = new Setup();
        const string keep = ";click:casebutton;click:case0;click:opencasebut0;clickif:podtvok;waitfor:savebttn;click:savebttn";
        PlayAndKill(s, d, SignIn + ";wait:0.5" + keep, log =>
        {
            // The backend goes once the game has signed in; the keep then fails to upload and the offline screen shows.
            if (s.Backend != null && Shows(log, "\tcase0\t"))
            {
                s.Backend.Kill();
                s.Backend = null;
            }
            return Shows(log, "\terrorpan\t");
        });
        s.StartBackend();
        var ui = Restart(s, d);
        Assert.Equal("1", Text(ui, "CaseCount"));
        Assert.Equal("2", Text(ui, "WeapCount")); // the service medal of the first opening, and the drop
    }

    [SkippableFact]
    public void A_save_the_account_moved_on_from_elsewhere_gives_way_with_a_notice_and_is_kept_aside()
    {
        var d = RequireDisplay();
        using var s = new Setup();
        s.Gate.Uploads = UploadGate.Mode.HoldBefore;
        PlayAndKill(s, d, SignIn + Redeem, log => Shows(log, Paid) && s.Gate.Held > 0);

        // Another device plays the account meanwhile and saves 777 coins.
        var outbox = File.ReadAllText(s.Data("outbox.json"));
        var account = JsonDocument.Parse(outbox[..outbox.IndexOf('\n')]).RootElement.GetProperty("account").GetString()!;
        using (var http = new HttpClient())
        {
            var form = new FormUrlEncodedContent([new("Id", account), new("SaveFile", "{\"money\":777,\"name\":\"Elsewhere\"}"), new("LastSeen", ""), new("Coins", "777")]);
            http.PostAsync(s.Url + "/velmora/db/getdata.php", form).GetAwaiter().GetResult().EnsureSuccessStatusCode();
        }

        var ui = Restart(s, d);
        Assert.Equal(777, Coins(ui));
        Assert.Contains(ui, e => e.Text == OtherDevice);
        var aside = Assert.Single(Directory.GetFiles(Path.Combine(s.Home, "data"), "outbox-replaced-*.json"));
        Assert.Contains("\"money\":5000", File.ReadAllText(aside));
        Assert.False(File.Exists(s.Data("outbox.json")));
    }

    [SkippableFact]
    public void A_game_killed_while_the_roulette_turns_pays_the_spin_at_the_next_start()
    {
        var d = RequireDisplay();
        using var s = new Setup();
        const string spin = ";wait:1;click:tradebutton;click:betinput;type:1000;click:Orangebtn;click:spinbut";
        PlayAndKill(s, d, SignIn + Redeem + spin, _ =>
        {
            // The wheel turns for 2.5 s or more once the spin is journalled.
            if (!File.Exists(s.Data("spin-journal.json"))) return false;
            Thread.Sleep(300);
            return true;
        });
        Assert.True(File.Exists(s.Data("spin-journal.json")));

        var ui = Restart(s, d);
        const string settled = "Your roulette spin from your last game has been settled: ";
        var notice = ui.Single(e => e.Text.StartsWith(settled, StringComparison.Ordinal)).Text;
        var net = int.Parse(notice[settled.Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Contains(net, new[] { -1000, 800 }); // lost, or orange paid twice the stake less a tenth
        Assert.Equal(5000 + net, Coins(ui));
        Assert.False(File.Exists(s.Data("spin-journal.json")));
    }
}
