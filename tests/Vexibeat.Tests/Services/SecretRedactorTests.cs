using Vexibeat.Services;

namespace Vexibeat.Tests.Services;

public sealed class SecretRedactorTests
{
    [Theory]
    [InlineData("https://db.example.test/up/abc.json?auth=eyJhbGciOi.secret.sig", "https://db.example.test/up/abc.json?auth=***")]
    [InlineData("https://auth.example.test/v1/token?key=AIzaSecret&x=1", "https://auth.example.test/v1/token?key=***&x=***")]
    [InlineData("https://user:password@db.example.test:8443/a.json?auth=t#frag", "https://db.example.test:8443/a.json?auth=***")]
    [InlineData("http://127.0.0.1:5000/.json", "http://127.0.0.1:5000/.json")]
    [InlineData("not an address ?auth=secret", "***")]
    [InlineData("", "")]
    public void Addresses_keep_their_place_and_lose_every_query_value(string url, string expected)
    {
        Assert.Equal(expected, SecretRedactor.RedactUrl(url));
    }

    [Theory]
    [InlineData("refused the token tok_1234567890 for up/x", "refused the token *** for up/x")]
    [InlineData("GET /a.json?auth=abc.def-ghi failed", "GET /a.json?auth=*** failed")]
    [InlineData("see https://x.test/v1?key=AIzaXYZ&alt=json", "see https://x.test/v1?key=***&alt=json")]
    [InlineData("{\"idToken\": \"eyJ.a.b\", \"refreshToken\":\"r-1\", \"expiresIn\":\"3600\"}", "{\"idToken\": \"***\", \"refreshToken\":\"***\", \"expiresIn\":\"3600\"}")]
    [InlineData("Authorization: Bearer abc.DEF_123", "Authorization: Bearer ***")]
    [InlineData("nothing secret here", "nothing secret here")]
    public void Texts_lose_the_listed_secrets_and_anything_shaped_like_a_credential(string text, string expected)
    {
        Assert.Equal(expected, SecretRedactor.Redact(text, "tok_1234567890", null, "abc"));
    }
}
