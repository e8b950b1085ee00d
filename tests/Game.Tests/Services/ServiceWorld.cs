using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.UI;
using Game.Content;
using Game.Platform;
using Game.Tests.Levels;
using Game.Services;
using Platform.Local;

namespace Game.Tests.Services;

/// <summary>
/// The real game started headless in a fresh data folder with its local service clients, the settings
/// tuned by the test. Reads back analytics.jsonl and can click on screen through the real pointer path.
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    public readonly GameFixture fx;
    public readonly GameSettings settings;
    public readonly PlatformServices services;
    public readonly ManualInput input;

    public ServiceWorld(string scene, Action<GameSettings>? tune = null, string? dataDir = null, Action<GameFixture>? before = null)
    {
        fx = new GameFixture(dataDir: dataDir);
        before?.Invoke(fx);
        input = (ManualInput)fx.host.Input.Source;
        settings = SettingsLoader.Load(LevelTestAssets.AssetsDir(), "", new Log());
        settings.network = NetworkMode.Online;
        tune?.Invoke(settings);
        services = LocalPlatform.Create(settings, fx.dir, fx.wall, fx.host.Log);
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir, assetsDir = LevelTestAssets.AssetsDir(), firstScene = scene, services = services });
    }

    public EngineHost host => fx.host;
    public MemoryLogSink log => fx.log;

    public string AnalyticsPath => Path.Combine(fx.dir, AnalyticsFile.FileName);

    /// <summary>Every line of analytics.jsonl so far.</summary>
    public List<JsonElement> Lines()
    {
        services.FlushAnalytics();
        if (!File.Exists(AnalyticsPath)) return new();
        return File.ReadAllLines(AnalyticsPath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    /// <summary>The names of the lines, with the attribution ones marked "af:" and user properties "up:".</summary>
    public List<string> Names() => Lines().Select(l => l.GetProperty("kind").GetString() switch
    {
        "attribution" => "af:" + l.GetProperty("name").GetString(),
        "user_property" => "up:" + l.GetProperty("name").GetString(),
        _ => l.GetProperty("name").GetString()!,
    }).ToList();

    /// <summary>The parameters of the event lines named <paramref name="name"/>, each as "name:kind:value".</summary>
    public List<string[]> Params(string name) => Lines()
        .Where(l => l.GetProperty("kind").GetString() == "event" && l.GetProperty("name").GetString() == name)
        .Select(l => l.GetProperty("params").EnumerateArray().Select(p => $"{p[0].GetString()}:{p[1].GetString()}:{Text(p[2])}").ToArray())
        .ToList();

    private static string Text(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString()! : v.GetRawText();

    /// <summary>Runs frames until <paramref name="condition"/> holds, letting real time pass between them for work off the main thread.</summary>
    public async Task<bool> PaceUntil(Func<bool> condition, double realSeconds = 10)
    {
        for (int i = 0; i < realSeconds * 200; i++)
        {
            if (condition()) return true;
            host.Tick();
            await Task.Delay(5);
        }
        return condition();
    }

    /// <summary>Presses and releases the pointer over the centre of <paramref name="rt"/>, one frame each.</summary>
    public void Click(RectTransform rt) => ClickAt(rt.screenPosition);

    public void ClickAt(Vector2 p)
    {
        input.Press(p);
        host.Tick();
        input.Release(p);
        host.Tick();
    }

    public void Dispose()
    {
        fx.Dispose();
        services.Close();
    }
}
