using System.Text.Json;

namespace Game.Services;

/// <summary>The geo-IP answer: a JSON object whose members of these names fill the fields. Only the region name is used.</summary>
public sealed class Country
{
    public string? status, country, countryCode, region, regionName, city, zip, lat, lon, timezone, isp, org;

    /// <summary>
    /// Reads <paramref name="json"/>; throws <see cref="JsonException"/> when it is not a JSON object. Members
    /// that are numbers (the coordinates usually are) are kept as their text, so a real answer still reads.
    /// </summary>
    public static Country Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the geo-IP answer is not a JSON object");
        string? Read(string name)
        {
            if (!root.TryGetProperty(name, out var v)) return null;
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
                _ => null,
            };
        }
        return new Country
        {
            status = Read("status"), country = Read("country"), countryCode = Read("countryCode"), region = Read("region"),
            regionName = Read("regionName"), city = Read("city"), zip = Read("zip"), lat = Read("lat"), lon = Read("lon"),
            timezone = Read("timezone"), isp = Read("isp"), org = Read("org"),
        };
    }
}
