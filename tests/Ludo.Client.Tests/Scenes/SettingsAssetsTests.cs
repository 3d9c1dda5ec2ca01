/*
 * Tests how settings assets are read from JSON files, cached and dropped. The folder and the cache
 * outlive a test, so a test with its own files points the folder at a temporary one and unloads
 * the type, which makes the next Find read the disk. Dispose puts the shipped folder back and
 * unloads both types, so later tests do not get values from the temporary files.
 */
using Common;
using Microsoft.Extensions.Logging;
using Platform.Logging;
using Platform.Rendering;

namespace Ludo.Client.Tests.Scenes;

[Collection(SharedContextsCollection.Name)]
public sealed class SettingsAssetsTests : IDisposable
{
    private readonly string _shipped = SettingsAssets.Folder;
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-settings-").FullName;

    public void Dispose()
    {
        SettingsAssets.Folder = _shipped;
        SettingsAssets.Unload<Configs>();
        SettingsAssets.Unload<ConnectionConfigs>();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_shipped_table_settings_hold_their_colours()
    {
        SettingsAssets.Unload<Configs>();

        var configs = SettingsAssets.Find<Configs>();

        Assert.NotNull(configs);
        Assert.Equal(ColorRgba.FromFloats(0.93f, 0.22f, 0.2f, 1f), configs.timeoutIndicatorHighlight);
    }

    /// <summary>
    /// The cases are no file, JSON cut off in the middle, and a colour with two numbers. Each must
    /// give null and a single logged error, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{ \"host\": ")]
    [InlineData("{ \"timeoutIndicatorNormal\": [1, 2] }")]
    public void A_missing_or_broken_file_gives_nothing_and_one_error(string? content)
    {
        SettingsAssets.Folder = _folder;
        SettingsAssets.Unload<Configs>();
        if (content is not null)
        {
            File.WriteAllText(Path.Combine(_folder, "Configs.json"), content);
        }
        using var log = Log.BeginCapture();

        Assert.Null(SettingsAssets.Find<Configs>());
        Assert.Single(log.At(LogLevel.Error));
    }

    [Fact]
    public void An_asset_is_read_once_and_kept_until_unloaded()
    {
        SettingsAssets.Folder = _folder;
        var path = Path.Combine(_folder, "ConnectionConfigs.json");
        File.WriteAllText(path, "{ \"host\": \"first\", \"port\": 1 }");
        SettingsAssets.Unload<ConnectionConfigs>();

        var first = SettingsAssets.Find<ConnectionConfigs>();
        // The file changes while the first asset is cached, so the next Find must still return the
        // same object. After Unload the new host and port are read.
        File.WriteAllText(path, "{ \"host\": \"second\", \"port\": 2 }");
        var cached = SettingsAssets.Find<ConnectionConfigs>();
        SettingsAssets.Unload<ConnectionConfigs>();
        var reloaded = SettingsAssets.Find<ConnectionConfigs>();

        Assert.Same(first, cached);
        Assert.Equal("second", reloaded!.host);
        Assert.Equal(2, reloaded.port);
    }
}
