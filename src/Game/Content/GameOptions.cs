namespace Game.Content;

/// <summary>Start-up choices the host passes to the game (from the command line on the desktop).</summary>
public sealed class GameOptions
{
    /// <summary>The folder that holds prefs.json, game.log and analytics.jsonl.</summary>
    public string dataDir = "";
    /// <summary>The scene to start in; the loading scene by default.</summary>
    public string firstScene = "Loading";
    /// <summary>When set, a bot plays the game by injecting pointer input.</summary>
    public bool autoplay;
    /// <summary>The bot may watch adverts (to buy and to multiply the reward); off, it never presses an advert.</summary>
    public bool autoplayAds;
    /// <summary>The bot stops the game after this many finished levels, won or lost; 0 plays on.</summary>
    public int levels;
    /// <summary>A CSV file the bot appends one line to per finished level; null writes none.</summary>
    public string? reportFile;
    /// <summary>How well the bot plays.</summary>
    public Game.Flow.BotProfile botProfile = Game.Flow.BotProfile.Expert;
    /// <summary>Seed of the bot's mistakes (casual and new players).</summary>
    public int botSeed;
    /// <summary>Folder holding the shipped assets (levels, fonts, settings.json).</summary>
    public string assetsDir = "";
    /// <summary>The outside services; when left empty the first scene reads the settings files and has <see cref="clients"/> make them.</summary>
    public Game.Platform.PlatformServices? services;
    /// <summary>
    /// How the program head makes the outside clients from the settings (with the data folder and the host):
    /// the desktop's make the local ones. Only a head knows the concrete clients; the game never makes one.
    /// </summary>
    public Func<Game.Platform.GameSettings, string, Engine.EngineHost, Game.Platform.PlatformServices>? clients = DefaultClients;
    /// <summary>The clients of every run of this process that is not told otherwise (a test assembly or a benchmark sets it once).</summary>
    public static Func<Game.Platform.GameSettings, string, Engine.EngineHost, Game.Platform.PlatformServices>? DefaultClients;
    /// <summary>A popup to open once the main scene is up (see <see cref="Game.Flow.Popups.PopupOnStart"/>); null opens none.</summary>
    public string? popup;
}
