using System.Text.Json;

namespace Quorvel.Online.Contracts;

/// <summary>
/// The JSON settings of the wire: camelCase names, unknown members ignored, a missing or null member that the
/// record does not mark optional refused. Clients using System.Text.Json pass these options; others write
/// camelCase names.
/// </summary>
public static class ContractJson
{
    /// <summary>Shared, read-only options.</summary>
    public static readonly JsonSerializerOptions Options = Create();

    static JsonSerializerOptions Create()
    {
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web)
        {
            RespectNullableAnnotations = true,
            RespectRequiredConstructorParameters = true,
            MaxDepth = 16,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
