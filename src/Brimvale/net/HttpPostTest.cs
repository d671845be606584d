using System.Collections;
using System.Text;
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>
/// Development check of the login endpoint: a login POST when it starts and a GET in a second routine; neither
/// reply is read. The address and the credentials are settings of the component; none is built in.
/// </summary>
public sealed class HttpPostTest : Component
{
    public const string BuildNumber = "2_1.0";

    public string authenticationUrl = "";
    public string userName = "";
    public string password = "";
    public string getUrl = "";

    /// <summary>Where requests go; a test gives its own.</summary>
    public HttpMessageInvoker Http { get; set; } = SharedClient;

    private static readonly HttpClient SharedClient = new() { Timeout = TimeSpan.FromSeconds(20) };

    protected override void Start()
    {
        StartCoroutine(Login());
        StartCoroutine(Get());
    }

    public static HttpRequestMessage LoginRequest(string url, string user, string password)
    {
        var body = new JObject { ["username"] = user, ["password"] = password }.ToString(Formatting.None);
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("BUILDNO", BuildNumber);
        request.Headers.TransferEncodingChunked = false;
        return request;
    }

    public static HttpRequestMessage GetRequest(string url)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url) { Content = new StringContent("", Encoding.UTF8, "application/json") };
        request.Headers.TransferEncodingChunked = false;
        return request;
    }

    private IEnumerator Login()
    {
        if (authenticationUrl.Length == 0 || userName.Length == 0 || password.Length == 0)
        {
            Log.Warning("HttpPostTest : no authentication address or credentials are set");
            yield break;
        }
        if (!IsWebAddress(authenticationUrl, "authentication")) yield break;
        yield return Sent(LoginRequest(authenticationUrl, userName, password));
    }

    private IEnumerator Get()
    {
        if (getUrl.Length == 0 || !IsWebAddress(getUrl, "page")) yield break;
        yield return Sent(GetRequest(getUrl));
    }

    private static bool IsWebAddress(string address, string what)
    {
        if (WebAddress.TryParse(address, out _)) return true;
        Log.Warning($"HttpPostTest : the {what} address is not an absolute http(s) address");
        return false;
    }

    private WaitUntil Sent(HttpRequestMessage request)
    {
        var address = LoggedAddress.Of(request.RequestUri);
        var task = Http.SendAsync(request, CancellationToken.None);
        return new WaitUntil(() =>
        {
            if (!task.IsCompleted) return false;
            // The reply is not read; only a failure to reach the address is worth a line, without the body.
            if (task.IsFaulted) Log.Warning($"HttpPostTest : {request.Method} {address} failed : {task.Exception?.GetBaseException().Message}");
            else task.Result.Dispose();
            request.Dispose();
            return true;
        });
    }
}
