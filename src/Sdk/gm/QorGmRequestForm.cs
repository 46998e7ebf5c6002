using System.Globalization;
using System.Text;

namespace QorvexGM;

/// <summary>
/// The fields of one backend call in the order they are sent: integers as decimal text, booleans as 0 or 1,
/// floats in the invariant culture. <see cref="ToLogText"/> shows them with the secret key masked.
/// </summary>
public sealed class QorGmRequestForm
{
    public const string SecretKeyField = "secretKey";
    public const string PushTokenField = "pushToken";

    private readonly List<KeyValuePair<string, string>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    public void AddField(string name, string? value) => _fields.Add(new(name, value ?? string.Empty));

    public void AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public void AddField(string name, long value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public void AddField(string name, bool value) => AddField(name, value ? "1" : "0");

    public void AddField(string name, float value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public void AddField(string name, double value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The value sent under <paramref name="name"/>, or null (tests and logs).</summary>
    public string? this[string name]
    {
        get
        {
            foreach (var (key, value) in _fields)
            {
                if (key == name)
                {
                    return value;
                }
            }

            return null;
        }
    }

    /// <summary>"name=value&amp;…" for the log, the secret key and the push token written as asterisks.</summary>
    public string ToLogText()
    {
        var text = new StringBuilder();
        foreach (var (key, value) in _fields)
        {
            text.Append(text.Length > 0 ? "&" : string.Empty).Append(key).Append('=');
            text.Append(key is SecretKeyField or PushTokenField ? "***" : value);
        }

        return text.ToString();
    }
}
