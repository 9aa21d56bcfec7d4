using Velmora.Game.Cases;
using Velmora.Game.Chat;
using Velmora.Game.Contracts;
using Velmora.Game.Daily;
using Velmora.Game.Fortune;
using Velmora.Game.I18n;
using Velmora.Game.Items;
using Velmora.Game.Menu;
using Velmora.Game.Online;
using Velmora.Game.Platform;
using Velmora.Game.Progression;
using Velmora.Game.Roulette;
using Velmora.Game.Screens;
using Velmora.Game.Shop;
using Velmora.Game.State;

namespace Velmora.Game;

/// <summary>
/// The composition root: builds the screen, creates the controllers and runs the two start-up
/// passes. A fresh world is a fresh run.
/// </summary>
public sealed class GameWorld
{
    private readonly Controller[] controllers;

    /// <param name="content">The data tables; read from the shipped files when null.</param>
    public GameWorld(GamePlatform platform, GameContent? content = null)
    {
        Platform = platform;
        Content = content ?? GameContent.LoadShipped();
        foreach (var error in Content.Errors) platform.Log.Write("Content: " + error);
        Screen = new Screen();
        Scheduler = new Scheduler();
        Wallet = new Wallet(platform.Settings);
        Dialogs = new Dialogs();
        Options = new DeviceOptions(platform);
        History = new Velmora.Game.History.PlayHistory(platform, Scheduler);

        // The last run lets go first: nothing made below can reach a controller or a tile of it.
        Unregister();

        // The registration block: every controller is made and put into its field here, before
        // any screen is built or any controller runs, so none ever finds a peer missing or left
        // from another run. Constructors only keep the world. Start-up runs in this order.
        controllers =
        [
            MainMenu.mainMenu = Menu = new MainMenu(this),
            LokalizationManager.lokalizationManager = new LokalizationManager(this),
            Knifeshop.knifeshop = new Knifeshop(this),
            Shopmenu.shopmenu = new Shopmenu(this),
            ShopManager.shopManager = new ShopManager(this),
            ContractManager.contractManager = new ContractManager(this),
            WheelScript.wheelScript = new WheelScript(this),
            ChatManager.chatManager = new ChatManager(this),
            SaveLoad.saveload = new SaveLoad(this),
            SaveWeapon.saveWeapon = new SaveWeapon(this),
            InventoryManager.inventoryManager = new InventoryManager(this),
            RankManager.rankManager = new RankManager(this),
            ButtonsAudio.buttonsAudio = new ButtonsAudio(this),
            DBManager.dBManager = new DBManager(this),
            ServiceScreens.Instance = new ServiceScreens(this),
            casechoose.Casechoose = new casechoose(this),
            CaseScript.cs = new CaseScript(this),
            Scroll.scroll = new Scroll(this),
            DailyGiftController.dailyGiftController = new DailyGiftController(this),
            FortuneWheel.fortuneWheel = new FortuneWheel(this),
            adsManager.instance = new adsManager(this),
            bakimKontrol.bakim = new bakimKontrol(this),
            link.links = new link(this),
        ];
        // A finished video pays the first of these it was for: a cashback or wheel video never opens a case.
        Menu.VideoRewards = [WheelScript.wheelScript, CaseScript.cs, FortuneWheel.fortuneWheel];

        MenuScreen.Build(this);
        InventoryScreen.Build(this);
        NoticesScreen.Build(this);
        SignInScreen.Build(this);
        OfflineScreen.Build(this);
        GameServicesScreen.Build(this);
        CaseScreen.Build(this);
        HistoryScreen.Build(this);
        ContractScreen.Build(this);
        RouletteScreen.Build(this);
        FortuneScreen.Build(this);
        OnlineScreens.Build(this);

        foreach (var c in controllers) c.Awake();
        foreach (var c in controllers) c.Start();
        Screen.UpdateLayout();
    }

    public GamePlatform Platform { get; }
    public GameContent Content { get; }
    public Screen Screen { get; }
    public Scheduler Scheduler { get; }
    /// <summary>The coin balance: every coin write goes through it.</summary>
    public Wallet Wallet { get; }
    /// <summary>The open modal panels; Esc closes the one in front.</summary>
    public Dialogs Dialogs { get; }
    /// <summary>The player's choices for this device, kept beside the record (not in it).</summary>
    public DeviceOptions Options { get; }
    /// <summary>The player's history: openings, purchases, contracts, spins and prizes, on their way to the backend.</summary>
    public Velmora.Game.History.PlayHistory History { get; }
    public MainMenu Menu { get; }

    /// <summary>Clears every controller's field and the last-touched tiles' fields.</summary>
    private static void Unregister()
    {
        MainMenu.mainMenu = null!; LokalizationManager.lokalizationManager = null!; Knifeshop.knifeshop = null!; Shopmenu.shopmenu = null!; ShopManager.shopManager = null!;
        ContractManager.contractManager = null!; WheelScript.wheelScript = null!; ChatManager.chatManager = null!;
        SaveLoad.saveload = null!; SaveWeapon.saveWeapon = null!; InventoryManager.inventoryManager = null!;
        RankManager.rankManager = null!; ButtonsAudio.buttonsAudio = null!; DBManager.dBManager = null!;
        ServiceScreens.Instance = null!; casechoose.Casechoose = null!; CaseScript.cs = null!; Scroll.scroll = null!;
        DailyGiftController.dailyGiftController = null!; FortuneWheel.fortuneWheel = null!; adsManager.instance = null!;
        bakimKontrol.bakim = null!; link.links = null!;
        ItemHolder.itemHolder = null; HolderItem.holderItem = null; Buybutton.buybutton = null;
    }

    /// <summary>One frame: hand finished transfers over, run the scheduler, lay the tree out.</summary>
    public void Tick(float frameTime)
    {
        Platform.Http.Pump();
        Scheduler.Tick(frameTime);
        Screen.UpdateLayout();
    }

    /// <summary>The host is ending the game: every controller hears it, once.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        foreach (var c in controllers) c.OnApplicationQuit();
    }

    private bool quitting;

    /// <summary>The host's window gained or lost the focus: every controller hears it.</summary>
    public void Focus(bool focused)
    {
        foreach (var c in controllers) c.OnApplicationFocus(focused);
    }

    /// <summary>A pointer over this world's screen: the window's, a scripted player's, a test's.</summary>
    public Pointer NewPointer() => new(Screen, Scheduler, Dialogs, Back);

    /// <summary>Space when no field takes typing: Skip while the case strip runs; false when there was nothing to skip.</summary>
    public bool SkipStrip()
    {
        if (!CaseScript.cs.Running) return false;
        CaseScript.cs.Skip();
        return true;
    }

    /// <summary>The host's Esc key: an open drop-down list first, else the dialog in front.</summary>
    public void Back()
    {
        if (!Menu.CloseDropdownList()) Dialogs.CloseTop();
    }
}
