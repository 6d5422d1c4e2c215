namespace Loomfall.Forge.Templates;

/// <summary>One file of assets/templates: the package it fills, the template's name, its text as written and in canonical form.</summary>
public sealed record AuthoredTemplate(string Package, string Name, string Path, string Source, string Canonical);
