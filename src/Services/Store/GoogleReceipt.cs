using System.Text.Json;

namespace Burrowkeeps.Services;

/// <summary>Receipts in the shape the Google Play store hands them over: text inside text inside text.</summary>
public static class GoogleReceipt
{
    public const string PackageName = "com.quorvane.burrowkeeps";

    /// <summary>
    /// Outer {"Store","TransactionID","Payload"}, the Payload {"json","signature"} and the inner
    /// purchase record. A null quantity leaves the field out; a broken payload is not JSON.
    /// </summary>
    public static string Build(string productId, string transactionId, int? quantity, long purchaseTimeUnixMs, bool brokenPayload = false)
    {
        var inner = new Dictionary<string, object>
        {
            ["orderId"] = transactionId,
            ["packageName"] = PackageName,
            ["productId"] = productId,
            ["purchaseTime"] = purchaseTimeUnixMs,
            ["purchaseState"] = 0,
            ["purchaseToken"] = "simulated-token-" + transactionId,
        };
        if (quantity is int q) inner["quantity"] = q;
        string payload = brokenPayload
            ? "{\"json\":\"{\\\"orderId\\\":" // cut off where a damaged receipt would be
            : JsonSerializer.Serialize(new Dictionary<string, string> { ["json"] = JsonSerializer.Serialize(inner, ServicesJson.Default.DictionaryStringObject), ["signature"] = "SIMULATED" }, ServicesJson.Default.DictionaryStringString);
        return JsonSerializer.Serialize(new Dictionary<string, string> { ["Store"] = "GooglePlay", ["TransactionID"] = transactionId, ["Payload"] = payload }, ServicesJson.Default.DictionaryStringString);
    }
}
