using System.Text.Json;
using System.Text.Json.Serialization;
using Wingrush.Game.Progress;
using Wingrush.Game.Toboggan;

namespace Wingrush.Game.Levels;

/// <summary>
/// How the track and toboggan files are read (fields, comments, trailing commas, any case, numbers
/// in quotes), generated at compile time: no reflection when a file is read, so the first level
/// loads without first-time work and a build compiled ahead of time reads the same files.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    PropertyNameCaseInsensitive = true, NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(TrackContent))]
internal sealed partial class ContentJson : JsonSerializerContext { }

/// <summary>The toboggan file's reading, as the track files' (a context of its own: both have a nested <c>CameraSettings</c>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    PropertyNameCaseInsensitive = true, NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(TobogganContent))]
internal sealed partial class TobogganJson : JsonSerializerContext { }

/// <summary>The garage catalogue's reading: as the content files, but numbers must be numbers.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    PropertyNameCaseInsensitive = true)]
[JsonSerializable(typeof(GarageCatalogue))]
internal sealed partial class GarageJson : JsonSerializerContext { }
