using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>One reply: its "command" and the whole reply.</summary>
public readonly record struct Message(string? Command, JObject? Response);
