/*
 * Loads the publisher folder into an object that request handlers then only read. Load checks the
 * flag document, then reads the networks, the pictures, the catalogue that refers to those
 * pictures, and the promotion files; the first problem ends it with a PublisherStartupException.
 * Parsed settings and creatives stay in memory as they were at start, while flags, pictures and
 * promotion files are kept as paths. The two file dictionaries also act as allow lists: a
 * requested name is looked up in them and is not joined to a folder path.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Ridgehaul.Publisher;

/// <summary>
/// The publisher folder, read and checked once at start: the flag document (served as the file stands, so an
/// edit takes effect on the next download), the networks' behaviour, the creatives catalogue and its pictures,
/// and the cross-promotion documents and pictures.
/// </summary>
public sealed partial class PublisherContent
{
    /// <summary>
    /// Also the file by which PublisherRoot recognises a publisher folder.
    /// </summary>
    public const string FlagsFile = "adflags.json";
    public const string NetworksFile = "networks.json";
    public const string CatalogueFile = "creatives.json";
    public const string PicturesFolder = "creatives";
    public const string PromoFolder = "crosspromo";

    /// <summary>The networks' path segments, as the game's clients use them.</summary>
    public static readonly IReadOnlyList<string> NetworkNames = ["max", "admob"];

    /// <summary>The ad formats' query values.</summary>
    public static readonly IReadOnlyList<string> FormatNames = ["interstitial", "rewarded", "appopen", "banner"];

    /// <summary>
    /// Strict about members, lenient about layout: an unknown or misspelt member, or a missing
    /// required one, stops the start, while comments and trailing commas are accepted.
    /// </summary>
    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Private, so an instance comes only from Load, after its checks have passed.
    /// </summary>
    PublisherContent(string root, IReadOnlyDictionary<string, NetworkSettings> networks, IReadOnlyList<Creative> creatives,
        IReadOnlyDictionary<string, string> pictures, IReadOnlyDictionary<string, string> promoFiles)
    {
        PromoFiles = promoFiles;
        Root = root;
        Networks = networks;
        Creatives = creatives;
        Pictures = pictures;
    }

    public string Root { get; }
    public string FlagsPath => Path.Combine(Root, FlagsFile);
    /// <summary>
    /// Holds exactly the names in NetworkNames, since ReadNetworks refuses both unknown and missing
    /// ones.
    /// </summary>
    public IReadOnlyDictionary<string, NetworkSettings> Networks { get; }
    /// <summary>
    /// In catalogue order, with unique ids, so a lookup by id has at most one match.
    /// </summary>
    public IReadOnlyList<Creative> Creatives { get; }

    /// <summary>The PNG files of the pictures folder by file name, the only files the server hands out as pictures.</summary>
    public IReadOnlyDictionary<string, string> Pictures { get; }

    /// <summary>
    /// The cross-promotion folder's files by name (JSON documents, PNG and JPEG pictures), the only files
    /// the server hands out there; every JSON document was checked to be an object of text members.
    /// </summary>
    public IReadOnlyDictionary<string, string> PromoFiles { get; }

    /// <summary>The media type of a cross-promotion file, by its extension.</summary>
    public static string PromoMediaType(string name) => Path.GetExtension(name) switch
    {
        ".json" => "application/json",
        ".png" => "image/png",
        _ => "image/jpeg",
    };

    /// <summary>Reads the folder; throws <see cref="PublisherStartupException"/> naming the file and what is wrong with it.</summary>
    public static PublisherContent Load(string root, string? networksFile = null)
    {
        // Made absolute first, because the paths built from it are handed to Results.File, which
        // treats a rooted path as a file on disk and a relative one as a web root path.
        root = Path.GetFullPath(root);
        if (!Directory.Exists(root)) throw new PublisherStartupException($"{root}: there is no such folder.");
        AdFlagsCheck.Check(Path.Combine(root, FlagsFile));
        // A given networks file replaces the folder's own entirely, with no merging, and a
        // relative path is resolved against the working directory.
        var networks = ReadNetworks(networksFile is null ? Path.Combine(root, NetworksFile) : Path.GetFullPath(networksFile));
        // Listed before the catalogue is read, which needs the names to check each creative's
        // picture.
        var pictures = ListPictures(Path.Combine(root, PicturesFolder));
        var creatives = ReadCatalogue(Path.Combine(root, CatalogueFile), pictures);
        var promo = ListPromoFiles(Path.Combine(root, PromoFolder));
        return new PublisherContent(root, networks, creatives, pictures, promo);
    }

    static IReadOnlyDictionary<string, NetworkSettings> ReadNetworks(string path)
    {
        var networks = Read<Dictionary<string, NetworkSettings>>(path);
        // Unknown names are refused first, so a misspelt network is reported by the name written
        // in the file and not as a missing one.
        foreach (var name in networks.Keys)
            if (!NetworkNames.Contains(name)) Fail(path, $"unknown network '{name}' (known: {string.Join(", ", NetworkNames)}).");
        foreach (var name in NetworkNames)
        {
            // Fail is marked as not returning, which lets the compiler treat n as set below.
            if (!networks.TryGetValue(name, out var n)) Fail(path, $"network '{name}' is missing.");
            if (n.FillRate is not (>= 0 and <= 1)) Fail(path, $"{name}.fillRate must be between 0 and 1, not {n.FillRate}.");
            if (n.ErrorRate is not (>= 0 and <= 1)) Fail(path, $"{name}.errorRate must be between 0 and 1, not {n.ErrorRate}.");
            // Min and max may be equal, which gives a fixed delay. 500..200 is refused, and so is
            // 0..60001; the limit on max bounds min as well.
            if (n.LatencyMs.Min < 0 || n.LatencyMs.Max < n.LatencyMs.Min || n.LatencyMs.Max > 60_000)
                Fail(path, $"{name}.latencyMs needs 0 <= min <= max <= 60000, not {n.LatencyMs.Min}..{n.LatencyMs.Max}.");
        }
        return networks;
    }

    /// <summary>
    /// A missing folder gives an empty list, not an error; a catalogue with any creative then fails
    /// on its picture.
    /// </summary>
    static IReadOnlyDictionary<string, string> ListPictures(string folder)
    {
        var pictures = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return pictures;
        foreach (var file in Directory.EnumerateFiles(folder, "*.png"))
        {
            var name = Path.GetFileName(file);
            // Files whose names do not match are left out silently, such as ".a.png" or "a.PNG".
            if (SafeName().IsMatch(name)) pictures[name] = file;
        }
        return pictures;
    }

    static IReadOnlyDictionary<string, string> ListPromoFiles(string folder)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return files;
        foreach (var file in Directory.EnumerateFiles(folder))
        {
            var name = Path.GetFileName(file);
            // Skipped before any reading, so a broken document under a name that does not match
            // cannot stop the start.
            if (!SafePromoName().IsMatch(name)) continue;
            if (name.EndsWith(".json", StringComparison.Ordinal))
            {
                // A number, a nested object, an array or a null as a member's value is refused. A
                // document that is itself an array already fails in Read.
                foreach (var (member, value) in Read<Dictionary<string, System.Text.Json.Nodes.JsonNode?>>(file))
                    if (value is not System.Text.Json.Nodes.JsonValue v || v.GetValueKind() != JsonValueKind.String)
                        Fail(file, $"member '{member}' must be text.");
            }
            files[name] = file;
        }
        return files;
    }

    static IReadOnlyList<Creative> ReadCatalogue(string path, IReadOnlyDictionary<string, string> pictures)
    {
        var catalogue = Read<CreativeCatalogue>(path);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in catalogue.Creatives)
        {
            if (!SafeId().IsMatch(c.Id)) Fail(path, $"creative id '{c.Id}' must be lower-case letters, digits and '-'.");
            if (!ids.Add(c.Id)) Fail(path, $"creative id '{c.Id}' is used twice.");
            if (!pictures.ContainsKey(c.Picture)) Fail(path, $"creative '{c.Id}': there is no picture {PicturesFolder}/{c.Picture}.");
            if (c.Formats.Count == 0) Fail(path, $"creative '{c.Id}' serves no format.");
            foreach (var f in c.Formats)
                if (!FormatNames.Contains(f)) Fail(path, $"creative '{c.Id}': unknown format '{f}' (known: {string.Join(", ", FormatNames)}).");
            // Both sides must agree: a banner creative without a size fails, and so does a size on
            // a creative that serves no banner.
            if (c.Formats.Contains("banner") != (c.Size is not null)) Fail(path, $"creative '{c.Id}': a banner creative, and only one, has a size.");
            if (c.Size is not null && !BannerSize().IsMatch(c.Size)) Fail(path, $"creative '{c.Id}': size '{c.Size}' is not WIDTHxHEIGHT.");
            if (c.SecondsBeforeClose is < 0 or > 60) Fail(path, $"creative '{c.Id}': secondsBeforeClose must be 0 to 60.");
            if (c.RewardedSeconds is < 0 or > 120) Fail(path, $"creative '{c.Id}': rewardedSeconds must be 0 to 120.");
        }
        return catalogue.Creatives;
    }

    /// <summary>
    /// Turns read errors, malformed JSON and a bare null into a PublisherStartupException that
    /// starts with the path, so the caller has one exception type to catch.
    /// </summary>
    static T Read<T>(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PublisherStartupException($"{path}: cannot be read ({e.Message}).", e);
        }
        try
        {
            return JsonSerializer.Deserialize<T>(text, Json) ?? throw new PublisherStartupException($"{path}: holds null, not a document.");
        }
        catch (JsonException e)
        {
            throw new PublisherStartupException($"{path}: {e.Message}", e);
        }
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    static void Fail(string path, string problem) => throw new PublisherStartupException($"{path}: {problem}");

    /// <summary>
    /// The first character must be a letter or digit and no slash can match, so a key is a plain
    /// file name.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]*\\.png$")]
    private static partial Regex SafeName();

    /// <summary>
    /// These three extensions are what PromoMediaType relies on when it treats anything but .json
    /// and .png as JPEG.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_.-]*\\.(json|png|jpg)$")]
    private static partial Regex SafePromoName();

    [GeneratedRegex("^[a-z0-9][a-z0-9-]*$")]
    private static partial Regex SafeId();

    /// <summary>
    /// Each side has two to four digits with no leading zero, so 10 to 9999: "320x50" matches,
    /// "9x50" and "0320x50" do not. Sizes are compared as text, so each needs a single spelling.
    /// </summary>
    [GeneratedRegex("^[1-9][0-9]{1,3}x[1-9][0-9]{1,3}$")]
    private static partial Regex BannerSize();
}
