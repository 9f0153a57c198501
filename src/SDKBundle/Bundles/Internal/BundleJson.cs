using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Quorvane.Bundles.TQIAP;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The shapes the bundle writes and reads as JSON, with their serializers generated at build time, so
/// the game's native executable (which has no reflection-based serializer) reads and writes them the
/// same way. A parameter map's values are the kinds <see cref="ABManager.ParseParams"/> makes.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(Dictionary<string, object?>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(HashSet<string>))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(GAMaxImpressionData))]
[JsonSerializable(typeof(StoredQueue.Collection<FirebaseMgr.PendingRevenueEvent>))]
[JsonSerializable(typeof(StoredQueue.Collection<TQLtvTracker.PendingLtvEvent>))]
[JsonSerializable(typeof(TQIAPManager.IAPAndroidReceiptInfo))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(JsonNode))]
[JsonSerializable(typeof(JsonObject))]
[JsonSerializable(typeof(JsonArray))]
[JsonSerializable(typeof(JsonElement))]
internal sealed partial class BundleJson : JsonSerializerContext;
