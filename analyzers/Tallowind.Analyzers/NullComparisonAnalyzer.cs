/*
 * Reports an error wherever an overloaded `==` or `!=` of the host's object type is applied to a
 * null literal. When a compilation starts, `Initialize` looks up that type and registers `Check`
 * for binary operations, handing it the symbol. `Check` filters on the operator, its declaring
 * type and the null operand, then builds both suggested replacements from the other operand's
 * source text.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Tallowind.Analyzers;

/// <summary>
/// Refuses <c>x == null</c> and <c>x != null</c> on a scene thing. A destroyed thing compares equal to null
/// through the host's overloaded operator, so the comparison hides which question is asked: write
/// <c>x.Exists()</c> for "still alive" or <c>x is null</c> for "no reference".
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class NullComparisonAnalyzer : DiagnosticAnalyzer
{
    public const string DiagnosticId = "TW0001";

    private const string HostObjectName = "Tallowind.Platform.HostObject";

    private static readonly DiagnosticDescriptor Rule = new(
        DiagnosticId,
        "Scene thing compared with null",
        "'{0}' compares a scene thing with null, which a destroyed one equals: write '{1}' to ask whether it is {2}, or '{3}' to ask whether there is {4}",
        "Usage",
        DiagnosticSeverity.Error,
        isEnabledByDefault: true,
        description: "A destroyed scene thing compares equal to null through the overloaded ==, so say which test is meant.");

    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        // `Check` may run on several threads at once, so it works only from its arguments and the
        // immutable `Rule`.
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            INamedTypeSymbol? hostObject = start.Compilation.GetTypeByMetadataName(HostObjectName);
            // A compilation that can't resolve the host type registers no check and pays nothing
            // per operation.
            if (hostObject is null) return;
            start.RegisterOperationAction(c => Check(c, hostObject), OperationKind.Binary);
        });
    }

    private static void Check(OperationAnalysisContext context, INamedTypeSymbol hostObject)
    {
        var binary = (IBinaryOperation)context.Operation;
        if (binary.OperatorKind is not (BinaryOperatorKind.Equals or BinaryOperatorKind.NotEquals)) return;
        // A built-in reference comparison has no operator method, so `(object)x == null` passes.
        if (binary.OperatorMethod is not IMethodSymbol method || !IsOrDerivesFrom(method.ContainingType, hostObject)) return;
        // Null may stand on either side: `null == door` yields `door`.
        IOperation? other = IsNullLiteral(binary.RightOperand) ? binary.LeftOperand
            : IsNullLiteral(binary.LeftOperand) ? binary.RightOperand
            : null;
        if (other is null) return;
        string subject = Unconverted(other).Syntax.ToString();
        bool equals = binary.OperatorKind == BinaryOperatorKind.Equals;
        // For `door == null` the arguments read `!door.Exists()`, "gone", `door is null`, "no
        // reference"; for `!=` they read `door.Exists()`, "alive", `door is not null`, "a
        // reference".
        context.ReportDiagnostic(Diagnostic.Create(Rule, binary.Syntax.GetLocation(), binary.Syntax.ToString(),
            (equals ? "!" : "") + subject + ".Exists()", equals ? "gone" : "alive",
            subject + (equals ? " is null" : " is not null"), equals ? "no reference" : "a reference"));
    }

    private static bool IsNullLiteral(IOperation operation) =>
        Unconverted(operation) is ILiteralOperation { ConstantValue: { HasValue: true, Value: null } };

    /// <summary>
    /// Binding to the overload wraps operands in conversions, the null literal included, so these
    /// are peeled off before the operand is tested or quoted.
    /// </summary>
    private static IOperation Unconverted(IOperation operation)
    {
        while (operation is IConversionOperation conversion) operation = conversion.Operand;
        return operation;
    }

    /// <summary>
    /// Starts at the type itself, so operators declared on the base type match as well as those on
    /// a subclass.
    /// </summary>
    private static bool IsOrDerivesFrom(INamedTypeSymbol? type, INamedTypeSymbol baseType)
    {
        for (; type is not null; type = type.BaseType)
            if (SymbolEqualityComparer.Default.Equals(type, baseType)) return true;
        return false;
    }
}
