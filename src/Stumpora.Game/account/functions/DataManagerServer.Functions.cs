namespace Stumpora.Game.Account;

public sealed partial class DataManagerServer
{
    /// <summary>The hosted functions' base address: the back-end's own functions, so the session ticket goes with each post.</summary>
    public string FunctionsBaseAddress => (_backend?.BaseAddress.AbsoluteUri ?? "http://127.0.0.1/") + "api/functions/";

    /// <summary>Posts the JSON text to a hosted function and logs the answer's status code; nothing is retried.</summary>
    public void SendToCloudFunction(string urlPost, string json) => StartCoroutine(SendToCloudFunctionE(urlPost, json));

    private System.Collections.IEnumerator SendToCloudFunctionE(string urlPost, string json)
    {
        var status = -1;
        if (!urlPost.StartsWith(FunctionsBaseAddress, StringComparison.Ordinal))
        {
            // The ticket must not travel to an address we do not run.
            Log.Warning("Not a hosted function of this back-end: " + urlPost);
            status = 0;
        }
        else
        {
            Send(b => b.PostToFunctionAsync(urlPost[FunctionsBaseAddress.Length..], json), Platform.Backend.BackendResult.Fail, r => status = r.Status);
        }
        yield return new Engine.Routines.WaitUntil(() => status >= 0);
        Log.Info("Status Code: " + status);
    }
}
