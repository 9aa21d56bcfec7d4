using System.Collections;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;

namespace Velmora.Game.Online;

/// <summary>
/// The account client: registers the account and fetches the record after the sign-in, uploads
/// the record after every save, and runs the offline screen when an upload fails.
/// </summary>
public sealed class DBManager(GameWorld world) : Controller(world)
{
    public static DBManager dBManager = null!;

    /// <summary>The offline screen: explanation and the reconnect button.</summary>
    public SceneObject errorpan = null!;
    /// <summary>The busy indicator of the offline screen ("Connecting...").</summary>
    public SceneObject progressbar = null!;

    private Backend backend = null!;
    private Outbox outbox = null!;

    /// <summary>The backend endpoints, for every controller that talks to it.</summary>
    public Backend Backend => backend;

    public override void Awake()
    {
        backend = new Backend(Platform);
        outbox = new Outbox(Platform.Data, Platform.Clock, Platform.SavesInBackground);
    }

    public override void Start()
    {
        errorpan.Hide();
        progressbar.Hide();
        Scheduler.OnFrame(_ => SendWritten());
    }

    /// <summary>The game is ending: every save reaches the device, and its upload is on its way.</summary>
    public override void OnApplicationQuit()
    {
        outbox.Flush();
        SendWritten();
    }

    /// <summary>Starts the account exchange once an account id is stored: registration and restore together.</summary>
    public void Aut()
    {
        var id = Prefs.GetString(Keys.googleid);
        if (id.Length == 0) return;
        var record = Prefs.GetString(Keys.SaveData);
        // Both go out now; neither waits for the other. A restore asked while an upload is on its way (the
        // reconnect) waits for its answer: the backend could read its copy before storing that upload,
        // and the older copy would come back although the newer one was acknowledged.
        Scheduler.Start(RegisterUser(backend.Register(id, record)));
        if (LastUpload is { IsDone: false } pending) Scheduler.Start(GetUserAfter(pending, id));
        else Scheduler.Start(GetUser(backend.Login(id, record)));
    }

    private IEnumerable GetUserAfter(IPending upload, string id)
    {
        yield return Wait.For(upload);
        foreach (var step in GetUser(backend.Login(id, Prefs.GetString(Keys.SaveData)))) yield return step;
    }

    private IEnumerable RegisterUser(HttpRequest request)
    {
        yield return Wait.For(request);
        if (request.Error != null) Log(Backend.ErrorLine(request));
        else Log("Rigester Сервер ответил: " + request.Text);
    }

    /// <summary>A restored record this long (about 6,000 items) or longer is read off the main thread.</summary>
    public const int ReadAsideFrom = 1024 * 1024;

    private IEnumerable GetUser(HttpRequest request)
    {
        yield return Wait.For(request);
        if (request.Error != null)
        {
            // The sign-in panel stays and offers the sign-in again.
            Log(Backend.ErrorLine(request));
            RankManager.rankManager.RestoreFailed();
            yield break;
        }
        var reply = request.Text;
        // A record can be megabytes: the log gets its size, not its text.
        Log("Login1 Сервер ответил: " + (reply.Length == 0 ? "" : $"a record of {request.Bytes.Length} bytes"));
        // A big record is read (and hashed for the outbox) on a worker while the frames go on; a small one at once.
        SaveData? read = null;
        string? replyHash = null;
        // Read from the bytes as they came: the text would only be encoded back to them.
        var bytes = request.Bytes;
        if (reply.Length >= ReadAsideFrom)
        {
            var reading = new Offloaded<(SaveData?, string)>(() => (SaveData.FromJson(bytes), Outbox.Hash(reply)));
            yield return Wait.For(reading);
            (read, replyHash) = reading.Result;
        }
        else if (reply.Length > 0) read = SaveData.FromJson(bytes);
        var isRecord = reply.Length == 0 || SaveLoad.saveload.Remember(reply, read) != null;
        // A reply that is neither a record nor empty is kept but not played with: the panel stays.
        if (!isRecord)
        {
            Prefs.SetString(Keys.SaveData, reply);
            SaveLoad.saveload.Loading();
            RankManager.rankManager.RestoreFailed();
            yield break;
        }
        // A record the last run saved and the backend never acknowledged is played on if the backend's copy
        // is still the one it grew from; if the account moved on elsewhere, the backend's copy wins.
        var (record, fate, keptAs) = outbox.Settle(Prefs.GetString(Keys.googleid), reply, replyHash);
        if (fate == OutboxFate.Resent) SaveLoad.saveload.Read(record);
        Prefs.SetString(Keys.SaveData, record);
        SaveLoad.saveload.Loading();
        RankManager.rankManager.autpan.Hide();
        MainMenu.mainMenu.TimerGo();
        if (keptAs != null) Log("Outbox: the last run's record is kept aside as " + keptAs);
        if (fate == OutboxFate.Replaced)
        {
            // The last run's drop and spin belong to the progress that was replaced.
            Cases.DropJournal.Clear(Platform.Data);
            Roulette.SpinJournal.Clear(Platform.Data);
            Fortune.FortuneJournal.Clear(Platform.Data);
        }
        // A drop the last run drew but never kept or sold joins the restored inventory.
        Cases.CaseScript.cs.KeepJournalled();
        // So is a roulette spin that was still turning.
        Roulette.WheelScript.wheelScript.SettleJournalled();
        // And a fortune spin: its prize, and the wait it starts.
        Fortune.FortuneWheel.fortuneWheel.SettleJournalled();
        if (fate == OutboxFate.Resent)
        {
            Log("Outbox: the last run's record was never acknowledged; sent again");
            BUTTONFOR();
        }
        MainMenu.mainMenu.ShowDaily();
        if (fate == OutboxFate.Replaced)
        {
            Log("Outbox: the account was played elsewhere; its newer record replaced this device's");
            MainMenu.mainMenu.ShowNote(SayOrSystem("otherDevice"));
        }
        progressbar.Hide();
        Dialogs.Close(errorpan);
        Log(FormattableString.Invariant(
            $"Restored {SaveWeapon.saveWeapon.invitems.Count} items; managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} MB committed"));
    }

    /// <summary>
    /// Uploads the record as it is now. Called by every save, as its last step. The record is put on the
    /// device first, and its upload goes once it is there. A save waits for that, unless a journal on the
    /// device still holds its change: <paramref name="thenOnDevice"/> then forgets that journal once the
    /// outbox holds the record, and the save goes on while the disk is written.
    /// </summary>
    public void BUTTONFOR(Action? thenOnDevice = null)
    {
        // The record and the coins are taken here, so each upload carries those of its own save; the
        // uploads go to the HTTP client in the order of the saves.
        var (id, record, coins) = (Prefs.GetString(Keys.googleid), Prefs.GetString(Keys.SaveData), Prefs.GetInt(Keys.Coins));
        // On the device before it goes: the record outlives a failed upload, a quit or a kill.
        var written = outbox.Put(id, record, thenOnDevice);
        if (thenOnDevice == null) outbox.Flush();
        var upload = new Upload(written, id, record, coins);
        unsent.Enqueue(upload);
        LastUpload = upload;
        SendWritten();
    }

    /// <summary>Returns once every save so far is on the device (what a new journal must not overtake).</summary>
    public void FlushOutbox() => outbox.Flush();

    /// <summary>A save's upload: sent once its record is on the device, done once answered (or when it could not be put there).</summary>
    public sealed class Upload(OutboxWrite written, string id, string record, int coins) : IPending
    {
        public OutboxWrite Written { get; } = written;
        public string Id { get; } = id;
        public string Record { get; } = record;
        public int Coins { get; } = coins;
        public HttpRequest? Request { get; set; }
        public bool IsDone => Written is { IsDone: true, Error: not null } || Request is { IsDone: true };
    }

    private readonly Queue<Upload> unsent = new();

    /// <summary>The newest save's upload (uploads are answered in order, so once it is, every save before it is stored).</summary>
    public Upload? LastUpload { get; private set; }

    // In the order of the saves: an upload whose record is still being written holds back those after it.
    private void SendWritten()
    {
        while (unsent.TryPeek(out var upload) && upload.Written.IsDone)
        {
            unsent.Dequeue();
            if (upload.Written.Error is { } error)
            {
                // Not on the device, so not sent either: the offline screen, whose button saves (and writes) again.
                Log("Outbox: the record could not be written to the device: " + error);
                ShowOffline();
                continue;
            }
            upload.Request = backend.Upload(upload.Id, upload.Record, upload.Coins);
            Scheduler.Start(SetCoin(upload.Request, upload.Written.Number));
        }
    }

    private IEnumerable SetCoin(HttpRequest request, long number)
    {
        yield return Wait.For(request);
        if (request.Error != null)
        {
            Log(Backend.ErrorLine(request));
            ShowOffline();
        }
        else
        {
            Log("SAVE Сервер ответил: " + request.Text);
            outbox.Acknowledged(number);
        }
    }

    private void ShowOffline()
    {
        errorpan.SetAsLastSibling();
        Dialogs.Open(errorpan);
        progressbar.Hide();
    }

    private void ShowBusy()
    {
        progressbar.SetAsLastSibling();
        progressbar.Show();
    }

    /// <summary>The reconnect button of the offline screen.</summary>
    public void Reconnect()
    {
        if (!Platform.Device.NetworkReachable)
        {
            progressbar.Hide();
            ButtonsAudio.buttonsAudio.SoundError();
            MainMenu.mainMenu.ShowNote(Say("noInternet"));
            return;
        }
        if (Platform.GameServices.SignedIn)
        {
            Dialogs.Close(errorpan);
            progressbar.Hide();
            // The save uploads again; a second failure brings this screen back.
            SaveLoad.saveload.Saving();
            return;
        }
        // Any other method: the backend's copy comes back through a fresh sign-in and restore,
        // so the inventory is emptied first for the restore to apply the record.
        SaveWeapon.saveWeapon.ClearAll();
        ShowBusy();
        RankManager.rankManager.Aut(Prefs.GetInt(Keys.whatlog));
        // A sign-in that succeeded at once has put the offline screen away: the restore is still
        // under way. One that failed at once has brought the screen back without the indicator.
        if (!errorpan.Active) ShowBusy();
    }
}
