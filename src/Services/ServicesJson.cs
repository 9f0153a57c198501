using System.Text.Json.Serialization;

namespace Burrowkeeps.Services;

/// <summary>
/// The JSON the simulated services write (store receipts, remote-config defaults), with serializers
/// generated at build time so the game's native executable writes the very same text. The values of an
/// object map are the kinds listed.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(Dictionary<string, string>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
internal sealed partial class ServicesJson : JsonSerializerContext;
