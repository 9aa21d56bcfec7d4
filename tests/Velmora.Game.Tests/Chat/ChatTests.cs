/*
 * Tests the chat tab against a FakeChat that records calls and can hold, refuse or drop them.
 * Player starts a game signed in under an account, Join opens the tab and waits for the channel,
 * and the tests then act through the input field, the buttons or the manager's own methods.
 * Answers from the service reach the view when a frame runs, so most checks follow a Frame or
 * Advance. Several games can share one FakeChat, but the static manager belongs to the game
 * created last. Connecting, sending, naming, muting and reconnecting are covered.
 */
using Velmora.Game.Chat;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.State;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Chat;

public class ChatTests
{
    /// <summary>
    /// Looked up again on each use, so after a second Player call it means the second player's
    /// chat. A test that still needs the first one has to keep it in a local.
    /// </summary>
    private static ChatManager C => ChatManager.chatManager;
    private static MainMenu M => MainMenu.mainMenu;

    /// <summary>A run past the sign-in on <paramref name="chat"/> as account "acct-USER", whose record names
    /// <paramref name="chatName"/> (the user name unless given).</summary>
    private static TestGame Player(FakeChat chat, string user, string? anotherName = null, string? chatName = null)
    {
        // The chat is put in place before the game is built, so that its client comes from this
        // fake. The settings and the record's name follow before the tab is opened, which is when
        // the account is used.
        var g = TestGame.PastSignIn(before: g => g.Chat = chat);
        g.Settings.SetString(Keys.username, user);
        g.Settings.SetString(Keys.googleid, "acct-" + user);
        if (anotherName != null) g.Settings.SetString(Keys.AnotherName, anotherName);
        chat.Names["acct-" + user] = chatName ?? user;
        return g.Frame();
    }

    /// <summary>
    /// The client made last on this game's chat. With two players on one chat, take it right after
    /// the player it belongs to was created.
    /// </summary>
    private static FakeChat.Client ClientOf(TestGame g) => g.Chat.Clients.Last();

    /// <summary>Opens the chat tab and runs until the channel is joined.</summary>
    private static TestGame Join(TestGame g)
    {
        g.Press("chatbutton");
        // Waits for the cover to go as well as for the link, since a tab still covered would not
        // take presses.
        return g.Until(() => C._connected && !M.loadcirclechat.Visible, "the chat joined and uncovered");
    }

    private static string[] Shown() => [.. C.Lines.Select(l => l.Plain)];

    [Fact]
    public void The_chat_proves_the_account_and_shows_the_name_and_tag_the_service_gives()
    {
        var chat = new FakeChat();
        // The user name differs from the record's name, so the shown name can only match if the
        // service's answer is used.
        var g = Join(Player(chat, "ann", anotherName: "Zed", chatName: "Zed"));
        var me = ClientOf(g).Me!;
        Assert.Equal("Zed#" + me.Tag, C._name);
        // The account id goes in the connect call only; the join is announced, not published.
        Assert.Equal(["connect velmora 1.0 acct-ann", "subscribe general 10", "status 2", "announce general"], ClientOf(g).Calls);
        Assert.Empty(chat.Stored);
        Assert.Contains("Name: Zed", g.Log.Lines);
        g.Frame();
        Assert.Equal([$"Zed#{me.Tag} joined."], Shown());
    }

    /// <summary>
    /// One hyphen splits a name from a private text. Several hyphens make it a public line, unless
    /// the name carries a four-digit tag: Anna-Lena#1234 is split after the tag, ben#12 is not.
    /// Anything that starts with a slash stays off the wire, apart from the exact lower-case
    /// /clear, and still empties the field.
    /// </summary>
    [Theory]
    // typed, the call made (null: none), whether the field keeps the text afterwards
    [InlineData("/clear", "clear general", false)]
    [InlineData("/CLEAR", null, false)]
    [InlineData("/other", null, false)]
    [InlineData("/", null, false)]
    [InlineData("hi-there", "private hi there", true)]
    [InlineData("ben-there", "private ben there", false)]
    [InlineData("-x", "private  x", true)]
    [InlineData("a-b-c", "publish general a-b-c", false)]
    [InlineData("Anna-Lena#1234-see you - later", "private Anna-Lena#1234 see you - later", true)]
    [InlineData("ben#12-a-b", "publish general ben#12-a-b", false)]
    [InlineData("plain", "publish general plain", false)]
    public void Commands_and_hyphens_decide_what_is_sent_and_where_and_a_refused_text_stays_in_the_field(string typed, string? call, bool kept)
    {
        var chat = new FakeChat();
        // Ben joins first, so there is someone to receive the private text and C ends up as ann's
        // chat.
        Join(Player(chat, "ben"));
        var g = Join(Player(chat, "ann"));
        var client = ClientOf(g);
        // Joining has already made calls; only those after this count belong to the typed text.
        var before = client.Calls.Count;
        // Brings in the join line, without which the empty view expected after /clear would prove
        // nothing.
        g.Frame();
        var shown = Shown();
        Assert.NotEmpty(shown);

        C._input.SetText(typed);
        C.SendMessage2();
        g.Advance(0.1);

        Assert.Equal(kept ? typed : "", C._input.Text);
        // Compares the whole list of new calls, so an extra or repeated call fails as well as a
        // wrong one.
        Assert.Equal(call == null ? [] : [call], client.Calls.Skip(before));
        if (typed == "/clear") Assert.Empty(Shown());
        else if (call?.StartsWith("publish", StringComparison.Ordinal) == true) Assert.Equal($"ann#{client.Me!.Tag}: {typed}", Shown()[^1]);
        else if (kept) Assert.Equal("Not sent: nobody chats under that name.", Shown()[^1]);
    }

    [Fact]
    public void A_refused_message_keeps_its_text_and_an_accepted_one_empties_the_field()
    {
        // Held connections stay pending until Accept, which gives time to send too early.
        var chat = new FakeChat { Hold = true };
        var g = Player(chat, "ann");
        g.Press("chatbutton");
        // Not connected yet: the line says so and the text waits in the field.
        C._input.SetText("too early");
        C.SendMessage2();
        g.Frame();
        Assert.Equal("too early", C._input.Text);
        Assert.Equal("Not sent: not connected to the chat.", Shown()[^1]);

        ClientOf(g).Accept();
        g.Until(() => C._connected, "the chat joined");
        chat.RefuseSends = ChatRefusal.TooFast;
        // The field still holds the text from the first attempt, so pressing send is enough to try
        // it again.
        g.Press("chatsend");
        g.Frame();
        Assert.Equal(("too early", "Not sent: at most 5 messages in 5 seconds."), (C._input.Text, Shown()[^1]));

        chat.RefuseSends = null;
        g.Press("chatsend");
        g.Frame();
        Assert.Equal("", C._input.Text);
        Assert.EndsWith(": too early", Shown()[^1]);
    }

    [Fact]
    public void Pressing_send_again_before_the_answer_sends_the_text_once()
    {
        var chat = new FakeChat();
        var g = Join(Player(chat, "ann"));
        C._input.SetText("gg");
        // No frame runs between the two calls, so the first is still unanswered when the second
        // arrives.
        C.SendMessage2();
        C.SendMessage2();
        g.Frame();
        Assert.Equal(["gg"], chat.Stored.Select(l => l.Text));
        Assert.Equal("", C._input.Text);
        // Answered: the same words may go again.
        C._input.SetText("gg");
        C.SendMessage2();
        g.Frame();
        Assert.Equal(["gg", "gg"], chat.Stored.Select(l => l.Text));
    }

    [Fact]
    public void Lines_have_their_time_and_sender_own_lines_are_marked_and_the_games_own_lines_stand_apart()
    {
        var chat = new FakeChat();
        // Joining asks for the last 10 lines, so of these 12 the view starts at m3. The staff line
        // belongs to another channel and must not take one of the ten places.
        for (var i = 1; i <= 12; i++) chat.Seed("old", $"m{i}");
        chat.Seed("boss", "not ours", "staff");
        var ann = Join(Player(chat, "ann"));
        // Kept now, because C turns into ben's chat as soon as his game is created.
        var annLines = C;
        Assert.Equal([.. Enumerable.Range(3, 10).Select(i => $"old#{FakeChat.TagOf("k-old")}: m{i}")], Shown()[..10]);

        var ben = Join(Player(chat, "ben"));
        C.SendMessage3("привет, 世界");
        ben.Advance(0.1);
        var benLines = C.Lines.ToList();
        var own = benLines[^1];
        Assert.Equal((ChatManager.Kind.Own, "привет, 世界"), (own.Kind, own.Text));
        Assert.Equal(ChatManager.Kind.System, benLines.Single(l => l.Text.EndsWith("joined.", StringComparison.Ordinal)).Kind);

        // Each line is drawn with its time, the sender in the sender's colour, the own one on a tint.
        var view = C._chatText.Children[^1];
        Assert.Equal("line" + own.Id, view.Name);
        // Built from the fake's clock in local time, the same way the line shows it, so the test
        // does not depend on the machine's time zone.
        var time = DateTimeOffset.FromUnixTimeMilliseconds(chat.Now).LocalDateTime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(time, view.Find("time")!.Get<Label>()!.Text);
        // Drops the four characters of "ben#" and leaves the tag.
        Assert.Equal($"ben#{own.Who[4..]}  (you)", view.Find("who")!.Get<Label>()!.Text);
        Assert.NotNull(view.Get<Image>());
        var oldLine = C._chatText.Children[0];
        Assert.Equal(Screens.ChatScreen.SenderColor("k-old"), oldLine.Find("who")!.Get<Label>()!.Color);
        Assert.Null(oldLine.Get<Image>());
        // Someone else's line offers Mute and Report; the player's own and the game's lines do not.
        Assert.NotNull(oldLine.Find("chatmute"));
        Assert.Null(view.Find("chatmute"));

        // Only "general" is shown; a private message is shown to its two ends only.
        C.OnGetMessages("staff", [new ChatMessage(99, "boss", "0001", "k-boss", "hidden", 0)]);
        Assert.DoesNotContain(C.Lines, l => l.Text == "hidden");
        ben.Frame();
        ann.Frame();
        C.SendMessage3($"ann#{FakeChat.TagOf("k-acct-ann")}-psst");
        // Ben's frame brings his own copy of the private line, and ann's frame below brings hers;
        // each end words it from its own side.
        ben.Frame();
        Assert.Equal($"private to ann#{FakeChat.TagOf("k-acct-ann")}: psst", Shown()[^1]);
        ann.Frame();
        Assert.Equal($"private from ben#{FakeChat.TagOf("k-acct-ben")}: psst", annLines.Lines.Last().Plain);
    }

    [Fact]
    public void The_view_keeps_the_last_500_lines()
    {
        var g = Join(Player(new FakeChat(), "ann"));
        // 510 lines in one batch against a limit of 500: the ten oldest go, which leaves n11 to
        // n510.
        C.OnGetMessages("general", [.. Enumerable.Range(1, 510).Select(i => new ChatMessage(i, "bo", "0001", "k-bo", $"n{i}", 0))]);
        Assert.Equal(ChatManager.MaxLines, C.Lines.Count());
        Assert.Equal(("bo#0001: n11", "bo#0001: n510"), (Shown()[0], Shown()[^1]));
        // Destroyed views are left out of the count, as they may still be listed among the
        // children.
        Assert.Equal(ChatManager.MaxLines, C._chatText.Children.Count(c => !c.Destroyed));
    }

    [Fact]
    public void A_counter_shows_near_the_limit()
    {
        Join(Player(new FakeChat(), "ann"));
        // One below the threshold, on it, and at the limit. The field is emptied before each round
        // because Type adds to what is there.
        foreach (var (length, shown) in new[] { (249, ""), (250, "250/300"), (300, "300/300") })
        {
            C._input.SetText("");
            C._input.Type(new string('x', length));
            Assert.Equal(shown, C.CharCounter.Text);
        }
        Assert.Equal(Screens.Ui.Danger, C.CharCounter.Color);
        // Characters as the player counts them.
        C._input.SetText("");
        // Each of these takes two UTF-16 units, so counting string length would give 500 and not
        // 250.
        C._input.Type(string.Concat(Enumerable.Repeat("😀", 250)));
        Assert.Equal("250/300", C.CharCounter.Text);
        // 250 and 60 would make 310; typing stops at the limit of 300 characters.
        C._input.Type(string.Concat(Enumerable.Repeat("😀", 60)));
        Assert.Equal(ChatManager.MaxLength, C._input.Text.EnumerateRunes().Count());
    }

    [Fact]
    public void A_lost_link_says_so_heals_by_itself_shows_it_is_back_and_does_not_announce_again()
    {
        var chat = new FakeChat();
        var g = Join(Player(chat, "ann"));
        var client = ClientOf(g);
        Assert.Equal("● connected", C.LinkState.Text);
        // Said while the link is about to go. It may show up only once, however it is delivered
        // around the reconnection.
        chat.Seed("old", "said before");
        // Keeps the new link pending, so that the reconnecting state can be seen before Accept
        // ends it.
        chat.Hold = true;
        client.Lose();
        g.Frame();
        Assert.Equal("● reconnecting…", C.LinkState.Text);
        // The tab opened again meanwhile neither covers the view nor connects anew.
        g.Press("profilebutton");
        g.Press("chatbutton");
        Assert.False(M.loadcirclechat.Visible);
        Assert.Single(client.Calls, c => c.StartsWith("connect", StringComparison.Ordinal));

        client.Accept();
        g.Until(() => C._connected, "the link back");
        Assert.Equal("● back", C.LinkState.Text);
        // Still the one announcement from the first join: others in the channel do not read a
        // second "joined" after a short break.
        Assert.Single(client.Calls, "announce general");
        Assert.Single(C.Lines, l => l.Text == "said before");
        // Just past the time the "back" state is shown, after which the label returns to the plain
        // one.
        g.Advance(ChatManager.BackShown + 0.1);
        Assert.Equal("● connected", C.LinkState.Text);
    }

    [Fact]
    public void Opening_the_tab_connects_once_and_again_while_pending_and_after_a_disconnection()
    {
        var chat = new FakeChat { Hold = true };
        var g = Player(chat, "ann");
        var client = ClientOf(g);
        g.Press("chatbutton");
        g.Advance(1);
        // Opening the tab again while the first attempt is unanswered makes a second connect call.
        // Once connected, the same call makes none, so the count stays at 2.
        C.Chatst();
        Assert.Equal(2, client.Calls.Count(c => c.StartsWith("connect", StringComparison.Ordinal)));

        client.Accept();
        g.Until(() => C._connected, "the chat joined");
        Assert.False(M.loadcirclechat.Active || M.blockimage.Active);
        C.Chatst();
        Assert.Equal(2, client.Calls.Count(c => c.StartsWith("connect", StringComparison.Ordinal)));

        client.Drop();
        g.Frame();
        Assert.False(C._connected);
        // Lets the next attempt through at once, so that Join can finish; this is the third
        // connect call.
        chat.Hold = false;
        g.Press("profilebutton");
        Join(g);
        Assert.Equal(3, client.Calls.Count(c => c.StartsWith("connect", StringComparison.Ordinal)));

        g.World.Quit();
        Assert.Equal("disconnect", client.Calls.Last());
    }

    [Fact]
    public void A_connection_that_does_not_come_uncovers_with_the_notice_and_the_next_opening_tries_again()
    {
        var g = Player(new FakeChat { Hold = true }, "ann");
        var client = ClientOf(g);
        g.Press("chatbutton");
        // Stops 0.2 seconds short of the timeout, where the cover must still be up; the next 0.3
        // seconds pass it by 0.1.
        g.Advance(ChatManager.ConnectTimeout - 0.2);
        Assert.True(M.loadcirclechat.Visible);
        g.Advance(0.3);
        Assert.False(M.loadcirclechat.Active || M.blockimage.Active);
        Assert.Equal("No connection to the chat. Open the chat tab again to retry.", M.notetxt!.Text);
        Assert.Contains("ErrorSound", g.Audio.Played.Select(p => p.Clip));

        // A failure the client reports uncovers at once; the next opening tries again.
        g.Press("profilebutton");
        g.Press("chatbutton");
        client.Drop();
        g.Frame();
        Assert.False(M.loadcirclechat.Active);
        // One call from the attempt that timed out and one from the attempt that was dropped: the
        // failures themselves start no retry.
        Assert.Equal(2, client.Calls.Count(c => c.StartsWith("connect", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_refusal_is_a_short_line_in_the_players_language()
    {
        var g = Join(Player(new FakeChat(), "ann"));
        // Changed after joining, so the lines must be worded in the language in force when the
        // refusal arrives.
        g.Settings.SetString(Keys.Language, "Russian");
        var client = ClientOf(g);
        client.Refuse(ChatRefusal.TooFast);
        client.Refuse(ChatRefusal.Ambiguous);
        // A reason the game does not know still gives a line, the general one that ends the list
        // below.
        client.Refuse("something new");
        g.Frame();
        Assert.Equal(["Не отправлено: не больше 5 сообщений за 5 секунд.", "Не отправлено: это имя у нескольких игроков; добавьте тег, например имя#1234-текст.",
            "Чат не принял сообщение."], Shown()[^3..]);
    }

    [Fact]
    public void A_player_under_the_default_name_is_asked_once_to_choose_one_and_chats_under_it_after_the_upload()
    {
        var chat = new FakeChat();
        var g = Player(chat, RankManager.DevicePlayerName);
        g.Http.On("/velmora/db/getdata.php", "saved");
        // Holds back the answer to the upload, to show that no connection is made before it comes.
        g.Http.Hold = true;
        g.Press("chatbutton");
        Assert.True(C.NamePrompt.Visible);
        Assert.False(M.loadcirclechat.Visible);
        Assert.Empty(ClientOf(g).Calls);

        // The spaces around the name check that it is trimmed before it is stored.
        C.NameInput.SetText("  Zed  ");
        g.Press("chatnamesave");
        Assert.Equal("Zed", g.Settings.GetString(Keys.AnotherName));
        // The server reads the name from the uploaded record: the chat waits for the upload's answer.
        g.Advance(0.5);
        Assert.Empty(ClientOf(g).Calls);
        g.Http.Hold = false;
        // Must be in the record before the chat connects, because the service takes the name from
        // there.
        chat.Names["acct-" + RankManager.DevicePlayerName] = "Zed";
        g.Until(() => C._connected, "the chat joined after the upload");
        Assert.StartsWith("Zed#", C._name);

        // Asked once on this device, even after a disconnection.
        ClientOf(g).Drop();
        g.Frame();
        // Puts the player back under the default name, so only the memory of having asked can keep
        // the question away.
        g.Settings.DeleteKey(Keys.AnotherName);
        g.Press("profilebutton");
        Join(g);
        Assert.False(C.NamePrompt.Visible);
    }

    [Fact]
    public void A_game_ended_while_the_name_question_is_up_asks_it_again_on_the_next_run()
    {
        var chat = new FakeChat();
        var g = Player(chat, RankManager.DevicePlayerName);
        g.Press("chatbutton");
        Assert.True(C.NamePrompt.Visible);

        // A second run on the same files. The question was shown but not answered in the first
        // one, so it must not count as asked.
        var next = new TestGame(before: t => t.Chat = chat, files: g.Files);
        // This game is not built through PastSignIn, so its sign-in panel is hidden by hand before
        // the chat button can be pressed.
        next.Root.Find("autpan")?.Hide();
        next.Settings.SetString(Keys.username, RankManager.DevicePlayerName);
        next.Frame().Press("chatbutton");
        Assert.True(C.NamePrompt.Visible);
    }

    [Fact]
    public void Skipping_the_name_question_chats_under_the_default_name()
    {
        var g = Player(new FakeChat(), RankManager.DevicePlayerName);
        // The first press only raises the question; the connection follows once it is skipped.
        g.Press("chatbutton");
        g.Press("chatnameskip");
        g.Until(() => C._connected, "the chat joined");
        Assert.StartsWith(RankManager.DevicePlayerName + "#", C._name);
    }

    [Fact]
    public void Muting_hides_an_account_on_this_device_reporting_tells_the_operator_and_a_deleted_line_goes()
    {
        var chat = new FakeChat();
        var rude = chat.Seed("rude", "bad words");
        chat.Seed("kind", "hello");
        var g = Join(Player(chat, "ann"));
        g.Frame();
        var rudeLine = C.Lines.Single(l => l.Text == "bad words");

        // Counted before reporting, so that a double click adding two thank-you lines would show.
        var lines = Shown().Length;
        // A double click reports once and says so once.
        g.Press(C._chatText.Children.First(c => c.Name == "line" + rude.Id).Find("chatreport")!);
        g.Press(C._chatText.Children.First(c => c.Name == "line" + rude.Id).Find("chatreport")!);
        Assert.Equal([rude.Id], chat.Reports);
        Assert.Equal("Reported. Thank you: a moderator will look at it.", Shown()[^1]);
        Assert.Equal(lines + 1, Shown().Length);

        g.Press(C._chatText.Children.First(c => c.Name == "line" + rude.Id).Find("chatmute")!);
        // Muting also takes away lines already shown. The filter on Line leaves out the game's own
        // lines, such as the mute notice.
        Assert.DoesNotContain(C.Lines, l => l.From == rudeLine.From && l.Kind == ChatManager.Kind.Line);
        Assert.Equal($"{rudeLine.Who} is muted on this device. /unmute lifts every mute.", Shown()[^1]);
        // The file holds the account's key and not its name, so a mute outlasts a change of name.
        Assert.Contains(rudeLine.From, g.Files.Read(ChatManager.MutedFile));
        // Live lines and a join of the muted account stay hidden.
        C.OnGetMessages("general", [new ChatMessage(50, "rude", rudeLine.Who[5..], rudeLine.From, "more", 0)]);
        C.OnJoined("general", new ChatNotice("rude", "0000", rudeLine.From, 0));
        Assert.DoesNotContain(C.Lines, l => l.Text == "more" || l.From == rudeLine.From);

        var kind = C.Lines.Single(l => l.Text == "hello");
        // Deleted on the service's side; the line and its view both have to go once a frame has
        // run.
        chat.Delete(kind.Id);
        g.Frame();
        Assert.DoesNotContain(C.Lines, l => l.Text == "hello");
        Assert.DoesNotContain(C._chatText.Children, c => c.Name == "line" + kind.Id && !c.Destroyed);

        // Lifting the mutes removes the file itself, so reading it gives null and not an empty
        // list.
        C.SendMessage3("/unmute");
        Assert.Null(g.Files.Read(ChatManager.MutedFile));
    }

    [Fact]
    public void A_name_changed_in_the_profile_while_chatting_connects_again_under_it_after_the_upload()
    {
        var chat = new FakeChat();
        var g = Join(Player(chat, "ann"));
        var client = ClientOf(g);
        g.Http.On("/velmora/db/getdata.php", "saved");
        // The service's record changes first, as a finished upload would leave it, so the new
        // connection gets the new name.
        chat.Names["acct-ann"] = "Zed";
        M.IF.Text = "Zed";
        M.ChangeName();
        g.Until(() => C._connected && C._name.StartsWith("Zed#", StringComparison.Ordinal), "the chat back under the new name");
        // Skips the connect call from the first join. The old link must be closed before the new
        // one is opened, under the same account.
        Assert.Equal(["disconnect", "connect velmora 1.0 acct-ann"], client.Calls.Where(c => c.StartsWith("disconnect") || c.StartsWith("connect")).Skip(1));
        // The same name again changes nothing.
        M.ChangeName();
        g.Frame();
        Assert.Equal(1, client.Calls.Count(c => c == "disconnect"));
    }
}
