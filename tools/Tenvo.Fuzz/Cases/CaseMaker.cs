/*
 * Routes each case by its kind to the maker that builds its input, passing the seed corpus along
 * to those that start from it.
 */
using Tenvo.Fuzz.Mutation;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Cases;

/// <summary>Makes the inputs of a case from its identity alone.</summary>
public static class CaseMaker
{
    /// <summary>
    /// A new kind needs an arm here, since an unmatched value throws at run time; command-line
    /// cases take only the id, so the corpus has no effect on them.
    /// </summary>
    public static CaseInput Make(CaseId id, SeedCorpus corpus) => id.Kind switch
    {
        FuzzKind.Session => SessionCases.Make(id, corpus),
        FuzzKind.Model => ModelCases.Make(id, corpus),
        FuzzKind.Script => ScriptCases.Make(id, corpus),
        FuzzKind.Files => FilesCases.Make(id, corpus),
        FuzzKind.Http => HttpCases.Make(id, corpus),
        FuzzKind.Many => ManyCases.Make(id, corpus),
        FuzzKind.Cmdline => CmdlineCases.Make(id),
    };
}
