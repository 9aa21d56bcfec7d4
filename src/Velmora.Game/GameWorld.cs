using Velmora.Game.Menu;
using Velmora.Game.Platform;
using Velmora.Game.Screens;

namespace Velmora.Game;

/// <summary>
/// The composition root: builds the screen, creates the controllers and runs the two start-up
/// passes. A fresh world is a fresh run.
/// </summary>
public sealed class GameWorld
{
    private readonly List<Controller> controllers = [];

    public GameWorld(GamePlatform platform)
    {
        Platform = platform;
        Screen = new Screen();
        Scheduler = new Scheduler();
        Wallet = new Velmora.Game.State.Wallet(platform.Settings);
        Dialogs = new Dialogs();

        Menu = Add(new MainMenu(this));
        Add(new Velmora.Game.Shop.Knifeshop(this));
        Add(new Velmora.Game.Shop.Shopmenu(this));
        Add(new Velmora.Game.Shop.ShopManager(this));
        Add(new Velmora.Game.Contracts.ContractManager(this));
        Add(new Velmora.Game.Roulette.WheelScript(this));
        Add(new Velmora.Game.Chat.ChatManager(this));
        Add(new Velmora.Game.State.SaveLoad(this));
        Add(new Velmora.Game.Items.SaveWeapon(this));
        Add(new Velmora.Game.Items.InventoryManager(this));
        Add(new Velmora.Game.Progression.RankManager(this));
        Add(new ButtonsAudio(this));
        Add(new Velmora.Game.Online.DBManager(this));
        Add(new Velmora.Game.Progression.ServiceScreens(this));
        Add(new Velmora.Game.Cases.casechoose(this));
        Add(new Velmora.Game.Cases.CaseScript(this));
        Add(new Velmora.Game.Cases.Scroll(this));
        Add(new Velmora.Game.Daily.DailyGiftController(this));

        MenuScreen.Build(this);
        InventoryScreen.Build(this);
        SignInScreen.Build(this);
        CaseScreen.Build(this);
        ContractScreen.Build(this);

        foreach (var c in controllers) c.Awake();
        foreach (var c in controllers) c.Start();
        Screen.UpdateLayout();
    }

    public GamePlatform Platform { get; }
    public Screen Screen { get; }
    public Scheduler Scheduler { get; }
    /// <summary>The coin balance: every coin write goes through it.</summary>
    public Velmora.Game.State.Wallet Wallet { get; }
    /// <summary>The open modal panels; Esc closes the one in front.</summary>
    public Dialogs Dialogs { get; }
    public MainMenu Menu { get; }
    public IReadOnlyList<Controller> Controllers => controllers;

    private T Add<T>(T controller) where T : Controller
    {
        controllers.Add(controller);
        return controller;
    }

    /// <summary>One frame: hand finished transfers over, run the scheduler, lay the tree out.</summary>
    public void Tick(float frameTime)
    {
        Platform.Http.Pump();
        Scheduler.Tick(frameTime);
        Screen.UpdateLayout();
    }

    /// <summary>The host's Esc key: an open drop-down list first, else the dialog in front.</summary>
    public void Back()
    {
        if (!Menu.CloseDropdownList()) Dialogs.CloseTop();
    }
}
