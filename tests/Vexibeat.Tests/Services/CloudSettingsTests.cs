/*
 * Tests how the cloud settings are read, through Load, which finds the file in a folder, and
 * Parse, which takes the text and a name to use in messages. Usable text gives a settings object
 * with defaults for what it leaves out, and a broken file gives null and one error line. Each test
 * has its own log capture and folder, and Dispose searches the captured lines for the key.
 */
using Vexibeat.Engine;
using Vexibeat.Services.Cloud;

namespace Vexibeat.Tests.Services;

public sealed class CloudSettingsTests : IDisposable
{
    /// <summary>
    /// Made only of characters the key check accepts. It is a constant because attribute arguments
    /// such as the InlineData below must be.
    /// </summary>
    private const string Key = "AIzaExampleKey_0123456789";
    private readonly LogCapture _log = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        // Runs after the broken-file cases too, where an error message quoting the file's text
        // could give the key away.
        _log.AssertNoneContains([Key]);
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_full_file_gives_every_address_the_key_and_the_time_out()
    {
        File.WriteAllText(_folder.File(CloudSettings.FileName), $$"""
            {
              // the project's database
              "databaseUrl": "https://example-project.example-db.test/",
              "apiKey": "{{Key}}",
              "authUrl": "http://127.0.0.1:9099/auth",
              "secureTokenUrl": "http://localhost:9099/token",
              "timeoutSeconds": 2.5,
            }
            """);

        var s = CloudSettings.Load(_folder.Path);

        Assert.NotNull(s);
        // The slash at the end of the file's address is gone, so paths can be appended with their
        // own leading slash.
        Assert.Equal("https://example-project.example-db.test", s.DatabasePrefix);
        Assert.Equal(Key, s.ApiKey);
        Assert.Equal("http://127.0.0.1:9099/auth", s.AuthPrefix);
        Assert.Equal("http://localhost:9099/token", s.SecureTokenPrefix);
        Assert.Equal(TimeSpan.FromSeconds(2.5), s.Timeout);
        Assert.DoesNotContain(Key, s.ToString());
        Assert.Empty(_log.WarningsAndErrors);
    }

    [Fact]
    public void Left_out_addresses_and_time_out_take_the_services_defaults()
    {
        // databaseUrl and apiKey are the only required fields; leaving out either one is an error
        // in the cases below.
        var s = CloudSettings.Parse($$"""{"databaseUrl": "https://db.example.test", "apiKey": "{{Key}}"}""", "cloud.json");

        Assert.NotNull(s);
        Assert.Equal(CloudSettings.DefaultAuthUrl, s.AuthPrefix);
        Assert.Equal(CloudSettings.DefaultSecureTokenUrl, s.SecureTokenPrefix);
        Assert.Equal(TimeSpan.FromSeconds(CloudSettings.DefaultTimeoutSeconds), s.Timeout);
    }

    [Fact]
    public void An_unknown_field_is_named_in_a_warning_and_the_rest_is_used()
    {
        // Field names are case-sensitive: "apikey" neither overrides "apiKey" nor counts as its
        // duplicate, so the settings are still usable.
        var s = CloudSettings.Parse($$"""{"databaseUrl": "https://db.example.test", "apiKey": "{{Key}}", "apikey": "x"}""", "cloud.json");

        Assert.NotNull(s);
        Assert.Contains(_log.Messages(LogLevel.Warning), m => m.StartsWith("cloud.json: field \"apikey\" is not known"));
    }

    /// <summary>
    /// The cases go from text that does not parse, through a wrong top level, to single fields.
    /// Line numbers count from 1: the first text lacks a colon after "apiKey", which stands on its
    /// third line. Values are not converted, so a time-out of "10" in quotes is refused just as 0
    /// is.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"databaseUrl\": \"https://db.example.test\",\n  \"apiKey\" \"k\"\n}", "line 3: not valid JSON")]
    [InlineData("[]", "the top level must be an object")]
    [InlineData("{\"databaseUrl\": \"https://a.example.test\",\n \"databaseUrl\": \"https://b.example.test\", \"apiKey\": \"" + Key + "\"}", ": not valid JSON (Duplicate property 'databaseUrl'")]
    [InlineData("{\"apiKey\": \"" + Key + "\"}", "field \"databaseUrl\" is missing")]
    [InlineData("{\"databaseUrl\": 5, \"apiKey\": \"" + Key + "\"}", "field \"databaseUrl\" must be a string")]
    [InlineData("{\"databaseUrl\": \"db.example.test\", \"apiKey\": \"" + Key + "\"}", "field \"databaseUrl\" is not an absolute address")]
    [InlineData("{\"databaseUrl\": \"http://db.example.test\", \"apiKey\": \"" + Key + "\"}", "field \"databaseUrl\" must be an https address")]
    [InlineData("{\"databaseUrl\": \"https://db.example.test/?auth=1\", \"apiKey\": \"" + Key + "\"}", "must not have a query")]
    [InlineData("{\"databaseUrl\": \"https://user:pw@db.example.test\", \"apiKey\": \"" + Key + "\"}", "must not carry a user name")]
    [InlineData("{\"databaseUrl\": \"https://db.example.test\"}", "field \"apiKey\" is missing")]
    [InlineData("{\"databaseUrl\": \"https://db.example.test\", \"apiKey\": \"\"}", "field \"apiKey\" is empty")]
    [InlineData("{\"databaseUrl\": \"https://db.example.test\", \"apiKey\": \"AIza key&x=1\"}", "may hold only letters")]
    [InlineData("{\"databaseUrl\": \"https://db.example.test\", \"apiKey\": \"" + Key + "\", \"authUrl\": \"ftp://x.test\"}", "field \"authUrl\" must be an https address")]
    [InlineData("{\"databaseUrl\": \"https://db.example.test\", \"apiKey\": \"" + Key + "\", \"timeoutSeconds\": 0}", "field \"timeoutSeconds\" is 0")]
    [InlineData("{\"databaseUrl\": \"https://db.example.test\", \"apiKey\": \"" + Key + "\", \"timeoutSeconds\": \"10\"}", "field \"timeoutSeconds\" must be a number")]
    public void A_broken_file_turns_the_cloud_off_with_an_error_naming_the_file_and_the_reason(string text, string reason)
    {
        string path = _folder.File(CloudSettings.FileName);
        File.WriteAllText(path, text);

        Assert.Null(CloudSettings.Load(_folder.Path));

        // Single holds the reader to one error per file, which names the full path first and the
        // consequence last.
        var error = Assert.Single(_log.Messages(LogLevel.Error));
        Assert.StartsWith(path + ": ", error);
        Assert.Contains(reason, error);
        Assert.EndsWith("the cloud copy is off.", error);
    }
}
