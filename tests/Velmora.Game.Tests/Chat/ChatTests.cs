using Velmora.Game.Chat;
using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.State;
using Velmora.Game.Testing;
using Velmora.Protocol;

namespace Velmora.Game.Tests.Chat;

public class ChatTests
{
    private static ChatManager C => ChatManager.chatManager;
    private static MainMenu M => MainMenu.mainMenu;

    /// <summary>A run past the sign-in on <paramref name="chat"/>, signed in as <paramref name="user"/>.</summary>
    private static TestGame Player(FakeChat chat, string user, string? anotherName = null)
    {
        var g = TestGame.PastSignIn(before: g => g.Chat = chat);
        g.Settings.SetString(Keys.username, user);
        if (anotherName != null) g.Settings.SetString(Keys.AnotherName, anotherName);
        return g.Frame();
    }

    private static FakeChat.Client ClientOf(TestGame g) => g.Chat.Clients.Last();

    /// <summary>Opens the chat tab and runs until the channel is joined.</summary>
    private static TestGame Join(TestGame g)
    {
        g.Press("chatbutton");
        return g.Until(() => C._connected && !M.loadcirclechat.Visible, "the chat joined and uncovered");
    }

    [Theory]
    [InlineData("Zed", "Zed")]
    [InlineData("", "ann")]
    [InlineData(null, "ann")]
    public void The_chat_name_is_the_profile_name_when_chosen_else_the_user_name(string? anotherName, string expected)
    {
        var g = Join(Player(new FakeChat(), "ann", anotherName));
        Assert.Equal(expected, C._name);
        Assert.Equal([$"connect velmora 1.0 {expected}", "subscribe general 10", "status 2", "publish general joined."], ClientOf(g).Calls);
        Assert.Contains("Name: " + expected, g.Log.Lines);
    }

    [Theory]
    // typed, the call made (null: none), whether the old text is still shown
    [InlineData("/clear", "clear general", false)]
    [InlineData("/CLEAR", null, true)]
    [InlineData("/other", null, true)]
    [InlineData("/", null, true)]
    [InlineData("hi-there", "private hi there", true)]
    [InlineData("-x", "private  x", true)]
    [InlineData("a-b-c", "publish general a-b-c", true)]
    [InlineData("plain", "publish general plain", true)]
    public void Commands_and_hyphens_decide_what_is_sent_and_where(string typed, string? call, bool kept)
    {
        var g = Join(Player(new FakeChat(), "ann"));
        var client = ClientOf(g);
        var before = client.Calls.Count;
        var shown = C._chatText.Text;
        Assert.Equal("ann: joined.\r\n", shown);

        C._input.SetText(typed);
        C.SendMessage2();
        g.Advance(0.1);

        Assert.Equal("", C._input.Text);
        Assert.Equal(call == null ? [] : [call], client.Calls.Skip(before));
        var published = call?.StartsWith("publish", StringComparison.Ordinal) == true;
        Assert.Equal(kept ? shown + (published ? $"ann: {typed}\r\n" : "") : "", C._chatText.Text);
    }

    [Fact]
    public void An_empty_input_sends_nothing_and_Enter_in_the_field_sends_like_the_button()
    {
        var g = Join(Player(new FakeChat(), "ann"));
        var calls = ClientOf(g).Calls;
        var before = calls.Count;
        g.Press("chatsend");
        Assert.Equal(before, calls.Count);
        C._input.SetText("via enter");
        g.Find("chatinput").Get<TextInput>()!.Submit();
        Assert.Equal("publish general via enter", calls.Last());
    }

    [Fact]
    public void Two_players_see_each_others_lines_and_the_last_ten_on_joining()
    {
        var chat = new FakeChat();
        for (var i = 1; i <= 12; i++) chat.Stored.Add(("general", "old", $"m{i}"));
        chat.Stored.Add(("staff", "boss", "not ours"));
        var ann = Join(Player(chat, "ann"));
        var annText = C._chatText;
        Assert.Equal(string.Concat(Enumerable.Range(3, 10).Select(i => $"old: m{i}\r\n")) + "ann: joined.\r\n", annText.Text);

        var ben = Join(Player(chat, "ben"));
        C.SendMessage3("привет, 世界");
        ben.Advance(0.1);
        ann.Advance(0.1);
        Assert.EndsWith("ann: joined.\r\nben: joined.\r\nben: привет, 世界\r\n", annText.Text);
        Assert.EndsWith("ann: joined.\r\nben: joined.\r\nben: привет, 世界\r\n", C._chatText.Text);

        // Only "general" is shown, and private messages never are.
        C.OnGetMessages("staff", ["boss"], ["hidden"]);
        C.OnPrivateMessage("ann", "psst");
        Assert.DoesNotContain("hidden", C._chatText.Text);
        Assert.DoesNotContain("psst", C._chatText.Text);
    }

    [Fact]
    public void The_view_keeps_the_last_500_lines()
    {
        var g = Join(Player(new FakeChat(), "ann"));
        C.OnGetMessages("general", [.. Enumerable.Repeat("bo", 510)], [.. Enumerable.Range(1, 510).Select(i => $"n{i}")]);
        var lines = C._chatText.Text.Split("\r\n")[..^1];
        Assert.Equal(ChatManager.MaxLines, lines.Length);
        Assert.Equal(("bo: n11", "bo: n510"), (lines[0], lines[^1]));
    }

    [Fact]
    public void Opening_the_tab_connects_once_and_again_while_pending_and_after_a_disconnection()
    {
        var chat = new FakeChat { Hold = true };
        var g = Player(chat, "ann");
        var client = ClientOf(g);
        g.Press("chatbutton");
        g.Advance(1);
        C.Chatst();
        Assert.Equal(2, client.Calls.Count(c => c.StartsWith("connect", StringComparison.Ordinal)));

        client.Accept();
        g.Until(() => C._connected, "the chat joined");
        Assert.False(M.loadcirclechat.Active || M.blockimage.Active);
        Assert.Single(client.Calls, "publish general joined.");
        C.Chatst();
        Assert.Equal(2, client.Calls.Count(c => c.StartsWith("connect", StringComparison.Ordinal)));

        client.Drop();
        g.Frame();
        Assert.False(C._connected);
        chat.Hold = false;
        g.Press("profilebutton");
        Join(g);
        Assert.Equal(2, client.Calls.Count(c => c == "publish general joined."));
        Assert.Equal(2, C._chatText.Text.Split("ann: joined.").Length - 1);

        client.Unsubscribe("general");
        g.Frame();
        Assert.Equal("publish general left.", client.Calls.Last());

        g.World.Quit();
        Assert.Equal("disconnect", client.Calls.Last());
    }

    [Fact]
    public void A_connection_that_does_not_come_uncovers_with_the_notice_and_the_next_opening_tries_again()
    {
        var g = Player(new FakeChat { Hold = true }, "ann");
        var client = ClientOf(g);
        g.Press("chatbutton");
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
        Assert.Equal(2, client.Calls.Count(c => c.StartsWith("connect", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_refusal_is_a_short_line_in_the_players_language()
    {
        var g = Join(Player(new FakeChat(), "ann"));
        g.Settings.SetString(Keys.Language, "Russian");
        var client = ClientOf(g);
        client.Refuse(ChatRefusal.TooFast);
        client.Refuse("something new");
        g.Frame();
        Assert.EndsWith("Не отправлено: не больше 5 сообщений за 5 секунд.\r\nЧат не принял сообщение.\r\n", C._chatText.Text);
    }
}
