/*
 * Damages copies of the shipped settings files and checks what CheckAll reports and repairs. The
 * constructor copies the JSON files to a temporary folder and makes that the settings folder; a
 * test then changes files with Write, runs CheckAll, and reads the report or the assets through
 * Find. Dispose restores the folder and empties the cache before it deletes the copies.
 */
using Common;
using Platform.Network;

namespace Ludo.Client.Tests.Scenes;

[Collection(SharedContextsCollection.Name)]
public sealed class SettingsCheckTests : IDisposable
{
    /// <summary>
    /// Holds a null entry and a sound with a volume above 1 and a pitch of 0, so one file exercises
    /// both dropping and repairing.
    /// </summary>
    private const string ClickOnly = """{"list":[null,{"soundType":"ButtonClick","clip":"sfx/click","volume":7,"pitch":0}]}""";

    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the shipped folder
    /// when the property is changed there.
    /// </summary>
    private readonly string _shipped = SettingsAssets.Folder;
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-settings-").FullName;

    public SettingsCheckTests()
    {
        foreach (var file in Directory.GetFiles(_shipped, "*.json"))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }
        SettingsAssets.Folder = _folder;
    }

    public void Dispose()
    {
        SettingsAssets.Folder = _shipped;
        SettingsAssets.UnloadAll();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Null content deletes the file, which gives the missing-file case; the text "null" is written
    /// out and is a case of its own.
    /// </summary>
    private void Write(string file, string? content)
    {
        var path = Path.Combine(_folder, file);
        if (content is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, content);
        }
    }

    [Fact]
    public void The_shipped_settings_have_nothing_to_report()
    {
        var problems = SettingsAssets.CheckAll();

        Assert.Empty(problems.Lines);
        Assert.False(problems.Unusable);
    }

    /// <summary>
    /// In these rows damage to the character data makes the game unusable, while the other files
    /// leave it playable. In the gateway row the first entry is valid and three are dropped: one
    /// with port 0, one null and one with an ftp address.
    /// </summary>
    [Theory]
    [InlineData("LudoCharacterData.json", """{"characters":[null]}""", true, "LudoCharacterData.json: 1 empty entry of \"characters\" left out")]
    [InlineData("LudoCharacterData.json", """{"characters":[{"characterName":"Boy","tokens":[null]}]}""", true, "has no idle frames in Green, Yellow, Blue, Red")]
    [InlineData("LudoCharacterData.json", "null", true, "LudoCharacterData.json: it cannot be read")]
    [InlineData("LudoCharacterData.json", null, true, "LudoCharacterData.json: it cannot be read")]
    [InlineData("LudoCharacterData.json", "{\"characters\": [", true, "LudoCharacterData.json: it cannot be read")]
    [InlineData("Sounds.json", """{"list":[null]}""", false, "Sounds.json: 1 empty entry of \"list\" left out")]
    [InlineData("Sounds.json", ClickOnly, false, "the volume of ButtonClick is not between 0 and 1")]
    [InlineData("Sounds.json", null, false, "Sounds.json: it cannot be read; the built-in values are used")]
    [InlineData("GameConstants.json", """{"codeShareFormat":"{5}","collectDelayInMills":-3}""", false, "\"codeShareFormat\" is not a share format")]
    [InlineData("ConnectionConfigs.json", """{"host":null,"port":70000}""", false, "\"port\" 70000 is not a port (1-65535); 9933 is used")]
    [InlineData("ConnectionConfigs.json", """{"gateways":[{"host":"node-2.ludo.test","port":9934,"signInUrl":"http://node-2.ludo.test:8081"},{"host":"node-3.ludo.test","port":0,"signInUrl":"http://node-3.ludo.test:8082"},null,{"host":"node-4.ludo.test","port":9936,"signInUrl":"ftp://node-4.ludo.test"}]}""", false, "3 of the \"gateways\" lack a host, a port (1-65535) or an http or https \"signInUrl\"; they are left out")]
    public void A_damaged_file_is_reported_in_one_message_that_says_whether_the_game_can_play_on(string file, string? content, bool unusable, string expected)
    {
        Write(file, content);

        var problems = SettingsAssets.CheckAll();

        Assert.Equal(unusable, problems.Unusable);
        Assert.Contains(expected, problems.Summary);
        Assert.StartsWith(unusable ? "The game cannot start" : "Some settings are damaged and defaults are used", problems.Summary);
        // Each line must begin with the damaged file's name, so the untouched copies may report
        // nothing. The check after it ties the verdict to the asset: the character data is missing
        // exactly when the game is called unusable.
        Assert.All(problems.Lines, line => Assert.StartsWith(file, line));
        Assert.Equal(unusable, SettingsAssets.Find<Ludo.LudoCharacterData>() is null);
    }

    [Fact]
    public void What_a_check_repairs_is_what_the_game_then_uses()
    {
        Write("Sounds.json", ClickOnly);
        Write("GameConstants.json", """{"codeShareFormat":"{5}","collectDelayInMills":-3}""");
        Write("ConnectionConfigs.json", """{"host":" ","port":0}""");
        // Puts a null and a nameless character in front of the shipped ones, so the check must
        // drop two entries and keep Boy usable. Replace needs this exact text, with one space
        // after the colon; if the shipped file were laid out differently, nothing would be
        // inserted and the last assertion would prove little.
        Write("LudoCharacterData.json", File.ReadAllText(Path.Combine(_shipped, "LudoCharacterData.json")).Replace("\"characters\": [", "\"characters\": [null, {\"characterName\":\"\"},", StringComparison.Ordinal));

        SettingsAssets.CheckAll();

        // The null entry is gone, and volume 7 and pitch 0 have both become 1.
        var click = Assert.Single(SettingsAssets.Find<Ludo.Sounds>()!.list);
        Assert.Equal((1f, 1f), (click.volume, click.pitch));
        var constants = SettingsAssets.Find<GameConstants>()!;
        // The damaged share format gives way to the bare code, and the delay of -3 becomes 0.
        Assert.Equal("code", constants.CodeShareText("code"));
        Assert.Equal(0f, constants.collectDelayInMills);
        // A blank host and port 0 are both replaced by defaults.
        Assert.Equal(("127.0.0.1", 9933), (SettingsAssets.Find<ConnectionConfigs>()!.host, SettingsAssets.Find<ConnectionConfigs>()!.port));
        var characters = SettingsAssets.Find<Ludo.LudoCharacterData>()!;
        Assert.NotNull(characters.Find("Boy", Ludo.Data.Color.Red, Ludo.Data.TokenState.Idle));
        Assert.DoesNotContain(characters.characters, c => c is null || c.characterName == "");
    }

    [Fact]
    public void The_gateways_that_are_left_follow_the_server_s_own_address_in_their_order()
    {
        // The server's own entry names no port and gets 9933. The middle gateway has a blank host
        // and is dropped. The other two keep the file's order, 9935 before 9934, so nothing is
        // sorted by port.
        Write("ConnectionConfigs.json", """{"host":"node-1.ludo.test","signInUrl":"http://node-1.ludo.test:8080","gateways":[{"host":"node-3.ludo.test","port":9935,"signInUrl":"http://node-3.ludo.test:8082"},{"host":" ","port":9934,"signInUrl":"http://node-2.ludo.test:8081"},{"host":"node-2.ludo.test","port":9934,"signInUrl":"https://node-2.ludo.test:8081"}]}""");

        SettingsAssets.CheckAll();

        Assert.Equal(
            [
                new ServerGateway("node-1.ludo.test", 9933, new Uri("http://node-1.ludo.test:8080")),
                new ServerGateway("node-3.ludo.test", 9935, new Uri("http://node-3.ludo.test:8082")),
                new ServerGateway("node-2.ludo.test", 9934, new Uri("https://node-2.ludo.test:8081")),
            ],
            SettingsAssets.Find<ConnectionConfigs>()!.Gateways().All);
    }
}
