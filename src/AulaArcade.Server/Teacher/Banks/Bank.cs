namespace AulaArcade.Server.Teacher.Banks;

// What every question-bank reader gives: the questions the games can play and what was left out, with why.

/// <summary>A picture of a question or an option; Source is where the bank named it, for messages.</summary>
public sealed record BankPicture(string Source, byte[] Data);

public sealed record BankOption(string Text, BankPicture? Picture, bool Right);

/// <summary>A playable question: 2 to 4 options, exactly one of them right. Where is "line 12" or "item q7".</summary>
public sealed record BankQuestion(string Title, string Where, string Text, BankPicture? Picture, IReadOnlyList<BankOption> Options);

public sealed record BankSkip(string Title, string Where, string Reason);

/// <summary>A bank read from one file: its format ("GIFT", "Aiken", "Moodle XML", "QTI 1.2", "QTI 2.1"), the name it gives itself (or null).</summary>
public sealed record Bank(string Format, string? Name, IReadOnlyList<BankQuestion> Questions, IReadOnlyList<BankSkip> Skipped);

/// <summary>A file that cannot be read as a bank at all (as opposed to single questions that are skipped).</summary>
public sealed class BankException(string message) : Exception(message);
