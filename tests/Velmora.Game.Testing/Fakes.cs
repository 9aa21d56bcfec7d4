/*
 * In-memory doubles for the game's platform interfaces: a test sets properties to steer them and
 * reads back what the game asked for from lists and counters. HTTP is the one that defers its
 * results: a send only records the request and perhaps queues a reply, and the request completes
 * when the test pumps. The other doubles do their work, callbacks included, before the call
 * returns. The rewarded video keeps the event sink it gets from Init, so Init has to come before a
 * show or any event the test raises.
 */
using Velmora.Game.Platform;

namespace Velmora.Game.Testing;

/// <summary>
/// Scripted HTTP. Replies are scripted per URL suffix, or given by hand to a pending request;
/// a request nobody scripted stays pending (tests may answer it), and <see cref="Hold"/> keeps
/// scripted replies back so a test can release them in any order.
/// </summary>
public sealed class FakeHttp : IHttp
{
    /// <summary>
    /// Newest entry first, because Send takes the first suffix that matches.
    /// </summary>
    private readonly List<(string UrlEnd, Func<HttpRequest, (long Status, byte[] Body)> Answer)> script = [];
    /// <summary>
    /// Replies already decided but not yet delivered; Pump empties it.
    /// </summary>
    private readonly List<(HttpRequest Request, long Status, byte[] Body, string? Error)> ready = [];

    public List<HttpRequest> Sent { get; } = [];
    public List<string> Opened { get; } = [];
    public bool Hold { get; set; }
    public bool Offline { get; set; }

    /// <summary>Answers every later request whose URL ends with <paramref name="urlEnd"/>.</summary>
    public FakeHttp On(string urlEnd, string body, long status = 200) => On(urlEnd, _ => (status, body));

    /// <summary>
    /// Runs the text answer once per request and encodes its body as UTF-8, so text and byte
    /// scripts share one list.
    /// </summary>
    public FakeHttp On(string urlEnd, Func<HttpRequest, (long Status, string Body)> answer) =>
        OnBytes(urlEnd, r => answer(r) is var (status, body) ? (status, System.Text.Encoding.UTF8.GetBytes(body)) : default);

    /// <summary>Answers with a body of bytes (a picture, say).</summary>
    public FakeHttp OnBytes(string urlEnd, byte[] body, long status = 200) => OnBytes(urlEnd, _ => (status, body));

    public FakeHttp OnBytes(string urlEnd, Func<HttpRequest, (long Status, byte[] Body)> answer)
    {
        // Goes in front, so a later script overrides an earlier one: after On("/login", "a") and
        // On("/login", "b"), a request to that URL gets "b".
        script.Insert(0, (urlEnd, answer));
        return this;
    }

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Send(new HttpRequest("POST", url, fields));
    public HttpRequest GetText(string url) => Send(new HttpRequest("GET", url));
    public HttpRequest GetPicture(string url) => Send(new HttpRequest("GET", url));
    public void OpenUrl(string url) => Opened.Add(url);

    /// <summary>
    /// The scripted answer is worked out here, at send time, so changing the script afterwards does
    /// not alter a reply that is already queued.
    /// </summary>
    private HttpRequest Send(HttpRequest r)
    {
        Sent.Add(r);
        // Being offline wins over any script: the answer function is not run, and the request
        // fails on the next Pump with status 0 and an empty body.
        if (Offline) { ready.Add((r, 0, [], "Cannot resolve destination host")); return r; }
        // With no match this is the default tuple, whose Answer is null, and the request is left
        // pending.
        var match = script.FirstOrDefault(s => r.Url.EndsWith(s.UrlEnd, StringComparison.Ordinal));
        if (match.Answer != null)
        {
            var (status, body) = match.Answer(r);
            // A status of 400 or more carries an error text as well as its body: 404 gives
            // "HTTP/1.1 404".
            ready.Add((r, status, body, status >= 400 ? $"HTTP/1.1 {status}" : null));
        }
        return r;
    }

    /// <summary>Completes due replies on the next frame, in the order they became ready.</summary>
    public void Pump()
    {
        if (Hold) return;
        // Copied and cleared before completing anything, so a request sent in the course of a
        // completion queues its reply for the next Pump and does not change the list being walked.
        var due = ready.ToArray();
        ready.Clear();
        foreach (var (req, status, body, error) in due) req.Complete(status, body, error);
    }

    /// <summary>
    /// Includes finished requests, in sending order. Last throws when nothing was sent to that
    /// suffix.
    /// </summary>
    public IEnumerable<HttpRequest> To(string urlEnd) => Sent.Where(r => r.Url.EndsWith(urlEnd, StringComparison.Ordinal));
    public HttpRequest Last(string urlEnd) => To(urlEnd).Last();

    /// <summary>Answers a pending request by hand, on the next frame.</summary>
    public void Reply(HttpRequest r, string body, long status = 200) =>
        ready.Add((r, status, System.Text.Encoding.UTF8.GetBytes(body), status >= 400 ? $"HTTP/1.1 {status}" : null));

    public void Fail(HttpRequest r, string error = "Cannot connect to destination host") => ready.Add((r, 0, [], error));

    /// <summary>
    /// Leaves out requests whose reply is queued, even while Hold keeps it back. Worked out afresh
    /// on each enumeration.
    /// </summary>
    public IEnumerable<HttpRequest> Pending => Sent.Where(r => !r.IsDone && ready.All(x => x.Request != r));
}

/// <summary>Random numbers from a script first, then from a seeded generator.</summary>
public sealed class FakeRandom(int seed = 1) : IRandom
{
    /// <summary>
    /// Scripted values do not advance this generator, so its sequence depends only on the seed and
    /// the unscripted draws.
    /// </summary>
    private readonly SeededRandom fallback = new(seed);
    public Queue<int> Ints { get; } = new();
    public Queue<float> Floats { get; } = new();
    /// <summary>Every integer range asked for, in order.</summary>
    public List<(int Min, int Max)> IntRanges { get; } = [];
    /// <summary>
    /// A scripted value is returned as it is, without a check against the range: a queued 9 comes
    /// back even from Range(0, 3).
    /// </summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        IntRanges.Add((minInclusive, maxExclusive));
        return Ints.Count > 0 ? Ints.Dequeue() : fallback.Range(minInclusive, maxExclusive);
    }
    public float Range(float minInclusive, float maxInclusive) => Floats.Count > 0 ? Floats.Dequeue() : fallback.Range(minInclusive, maxInclusive);
}

public sealed class MemoryLog : ILog
{
    public List<string> Lines { get; } = [];
    public void Write(string line) => Lines.Add(line);
    /// <summary>
    /// Case-sensitive, and a match within a single line is enough.
    /// </summary>
    public bool Has(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}

public sealed class FakeDevice : IDevice
{
    public string DeviceId { get; set; } = "test-device-0001";
    public string SystemLanguage { get; set; } = "English";
    public bool NetworkReachable { get; set; } = true;
    public bool KeepAwake { get; set; }
    public int TargetFrameRate { get; set; }
}

public sealed class FakeAudio : IAudio
{
    public List<(int Source, string Clip, float Volume)> Played { get; } = [];
    /// <summary>
    /// Indexed by source. A clip stays here until Stop or another Play on the same source, since
    /// nothing ends it by itself.
    /// </summary>
    public string?[] Playing { get; } = new string?[IAudio.Sources];
    public void Play(int source, string clip, float volume = 1f)
    {
        Played.Add((source, clip, volume));
        Playing[source] = clip;
    }
    public void Stop(int source) => Playing[source] = null;
    public int Count(string clip) => Played.Count(p => p.Clip == clip);
}

public sealed class FakeGameServices : IGameServices
{
    public bool SignedIn { get; set; }
    public bool SignInSucceeds { get; set; } = true;
    public List<(string Id, double Progress)> Reported { get; } = [];
    public List<(string Board, long Score)> Scores { get; } = [];
    public int AchievementsShown { get; private set; }
    public int LeaderboardShown { get; private set; }
    /// <summary>
    /// SignedIn is set before the callback, so the callback sees the new state; a failed attempt
    /// also clears an earlier sign-in.
    /// </summary>
    public void SignIn(Action<bool> done) { SignedIn = SignInSucceeds; done(SignedIn); }
    /// <summary>
    /// Recorded and confirmed whether or not anyone is signed in; ReportScore does the same.
    /// </summary>
    public void ReportProgress(string achievementId, double progress, Action<bool>? done = null)
    {
        Reported.Add((achievementId, progress));
        done?.Invoke(true);
    }
    public void ReportScore(string leaderboardId, long score, Action<bool>? done = null)
    {
        Scores.Add((leaderboardId, score));
        done?.Invoke(true);
    }
    public void ShowAchievements() => AchievementsShown++;
    public void ShowLeaderboard() => LeaderboardShown++;
}

/// <summary>A rewarded-video SDK the test steers: availability, the shows asked for, and events in any order.</summary>
public sealed class FakeRewardedVideo : IRewardedVideo
{
    public IRewardedVideoEvents? Events { get; private set; }
    public string? AppKey { get; private set; }
    public bool Validated { get; private set; }
    public bool Available { get; set; }
    public int Shown { get; private set; }

    public void Init(string appKey, IRewardedVideoEvents events, VideoStage stage) => (AppKey, Events) = (appKey, events);
    public void ValidateIntegration() => Validated = true;
    public bool IsRewardedVideoAvailable => Available;
    /// <summary>
    /// Counts the show and raises the opened event before returning, whatever Available says. The
    /// reward and the close wait for the test to call Reward and Close.
    /// </summary>
    public void ShowRewardedVideo()
    {
        Shown++;
        Events!.RewardedVideoAdOpenedEvent();
    }

    /// <summary>The SDK reports a video loaded.</summary>
    public void Load()
    {
        // Set before the event, so a handler that asks IsRewardedVideoAvailable already gets true.
        Available = true;
        Events!.RewardedVideoAvailabilityChangedEvent(true);
    }

    public void Reward() => Events!.RewardedVideoAdRewardedEvent("DefaultRewardedVideo");
    public void Close() => Events!.RewardedVideoAdClosedEvent();
}
