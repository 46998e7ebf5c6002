/*
 * Takes the IDE0044 diagnostics already reported, follows each from its source span back to the
 * declared field, and suppresses it when IsMarked finds the attribute on that field. The attribute
 * type is looked up once per call and compared as a symbol, so nothing is kept between calls.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Analyzers;

/// <summary>
/// Silences "make field readonly" (IDE0044) on fields marked [SerializeField]: copies and prefab loading
/// write them by reflection, which the style rule cannot see, and a readonly saved field is never written.
/// Every other field keeps the warning.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class SerializedFieldSuppressor : DiagnosticSuppressor
{
    /// <summary>
    /// Full metadata name, suffix included; if the type is renamed or moved, the lookup gives null
    /// and suppression silently stops.
    /// </summary>
    private const string AttributeName = "Platform.SerializeFieldAttribute";

    private static readonly SuppressionDescriptor _serializedField = new(
        id: "BPS0001",
        suppressedDiagnosticId: "IDE0044",
        justification: "A [SerializeField] field is written by copies and prefab loading, so it must not be readonly.");

    /// <summary>
    /// Roslyn accepts only suppressions whose descriptor is listed here.
    /// </summary>
    public override ImmutableArray<SuppressionDescriptor> SupportedSuppressions { get; } = ImmutableArray.Create(_serializedField);

    public override void ReportSuppressions(SuppressionAnalysisContext context)
    {
        var attribute = context.Compilation.GetTypeByMetadataName(AttributeName);
        if (attribute is null)
        {
            return;
        }

        foreach (var diagnostic in context.ReportedDiagnostics)
        {
            var tree = diagnostic.Location.SourceTree;
            if (tree is null)
            {
                continue;
            }

            // The span of a name such as _speed resolves to its variable declarator, so fields
            // declared together are judged separately.
            var node = tree.GetRoot(context.CancellationToken).FindNode(diagnostic.Location.SourceSpan);
            var model = context.GetSemanticModel(tree);
            if (model.GetDeclaredSymbol(node, context.CancellationToken) is IFieldSymbol field && IsMarked(field, attribute))
            {
                context.ReportSuppression(Suppression.Create(_serializedField, diagnostic));
            }
        }
    }

    private static bool IsMarked(IFieldSymbol field, INamedTypeSymbol attribute)
    {
        foreach (var data in field.GetAttributes())
        {
            // Exact class match: an attribute derived from this one does not count.
            if (SymbolEqualityComparer.Default.Equals(data.AttributeClass, attribute))
            {
                return true;
            }
        }

        return false;
    }
}
