using System.Net;

namespace Backend.Tests;

/// <summary>A browser-like client of one server's dashboard: keeps its cookies and shows redirects instead of following them.</summary>
public sealed class DashboardClient : IDisposable
{
    private readonly HttpClient _http;
    private readonly Uri _base;

    public DashboardClient(Uri baseAddress)
    {
        _base = baseAddress;
        Cookies = new CookieContainer();
        _http = new HttpClient(new SocketsHttpHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };
    }

    public CookieContainer Cookies { get; }

    public Task<HttpResponseMessage> LogInAsync(string password, string next = "/") =>
        _http.PostAsync(new Uri(_base, "login"), new FormUrlEncodedContent([new("password", password), new("next", next)]));

    public Task<HttpResponseMessage> GetAsync(string path) => _http.GetAsync(new Uri(_base, path));

    public Task<HttpResponseMessage> PostAsync(string path) => _http.PostAsync(new Uri(_base, path), new FormUrlEncodedContent([]));

    /// <summary>Logs in with the test password and returns the page's HTML, failing on anything but 200.</summary>
    public async Task<string> PageAsync(string path)
    {
        if (Cookies.GetCookies(_base).Count == 0)
        {
            using var login = await LogInAsync(TestBackend.DashboardPassword);
            Assert.Equal(HttpStatusCode.SeeOther, login.StatusCode);
        }

        using var response = await GetAsync(path);
        var html = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"GET {path}: {(int)response.StatusCode} {html}");
        return html;
    }

    public void Dispose() => _http.Dispose();
}
