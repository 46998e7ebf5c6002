using System.Text.Encodings.Web;
using System.Text.Json;

namespace QorvexBackend;

/// <summary>How the server writes JSON: quotes as \" rather than \u0022, so answers read plainly and simple readers cope.</summary>
internal static class Json
{
    public static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static readonly JsonSerializerOptions SerializerOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
