using AulaArcade.Engine;

namespace AulaArcade.Questions;

/// <summary>Placeholder for the question panels (the panels developer replaces this file).</summary>
public class QuestionUI_Handler : Component
{
    public void FillQuestion(Question q) { }
}
