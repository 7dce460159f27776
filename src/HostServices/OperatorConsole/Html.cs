using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;

namespace HostServices.OperatorConsole;

/// <summary>Markup that is already safe: built by <see cref="Html"/>, whose every interpolated value was encoded.</summary>
public readonly record struct Markup(string Value)
{
    public static readonly Markup Empty = new(string.Empty);

    public override string ToString() => Value;
}

/// <summary>
/// Builds a page from interpolated strings: the literal parts are the console's own markup, and every value put into
/// a hole is HTML-encoded unless it is <see cref="Markup"/> that was built the same way. Nothing from the database or
/// a request reaches a page any other way.
/// </summary>
public sealed class Html
{
    private readonly StringBuilder text = new();

    public Html Add([InterpolatedStringHandlerArgument("")] ref HtmlHandler handler) => this;

    public Markup ToMarkup() => new(text.ToString());

    public static Markup Of([InterpolatedStringHandlerArgument] ref HtmlHandler handler) => handler.Result();

    /// <summary>UTC time as an operator reads it.</summary>
    public static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    public static string Time(long? ms) => ms == null ? "—" : Time(ms.Value);

    public static Markup Join(IEnumerable<Markup> parts) => new(string.Concat(parts.Select(p => p.Value)));

    [InterpolatedStringHandler]
    public ref struct HtmlHandler
    {
        private readonly StringBuilder builder;

        public HtmlHandler(int literalLength, int formattedCount, Html html)
        {
            builder = html.text;
        }

        public HtmlHandler(int literalLength, int formattedCount)
        {
            builder = new StringBuilder(literalLength + 16 * formattedCount);
        }

        public readonly void AppendLiteral(string literal) => builder.Append(literal);

        public readonly void AppendFormatted(Markup markup) => builder.Append(markup.Value);

        public readonly void AppendFormatted<T>(T value) =>
            builder.Append(HtmlEncoder.Default.Encode(value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? string.Empty));

        internal readonly Markup Result() => new(builder.ToString());
    }
}
