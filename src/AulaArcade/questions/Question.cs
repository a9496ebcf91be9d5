using AulaArcade.Engine;

namespace AulaArcade.Questions;

/// <summary>Panel family of a question; stored as a 32-bit integer.</summary>
public enum QuestionType
{
    Text_Text = 0,
    Text_Image = 1,
    Image_Text = 2,
    True_False = 3,
}

/// <summary>One answer option, copied by value. <see cref="OriginalIndex"/> is what the result sends.</summary>
public record struct Option(string OptionText, Texture2D? OptionImage, bool IsRightAnswer, int OriginalIndex);

/// <summary>The playable question, shared by reference between the round, the panels and picture downloads.</summary>
public sealed class Question
{
    public QuestionType QuestionType;
    public string QuestionPK = "";
    public string QuestionText = "";
    /// <summary>Null until its download completes.</summary>
    public Texture2D? QuestionImage;
    /// <summary>2 to 4 options in the order shown; position i is on option button i.</summary>
    public Option[] Options = [];
    public int RightAnswerIndex;
    /// <summary>OriginalIndex of the confirmed option; filled when the round's result is sent.</summary>
    public int AnswerSelected;
}
