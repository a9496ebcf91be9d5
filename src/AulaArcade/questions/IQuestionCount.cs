namespace AulaArcade.Questions;

/// <summary>
/// Implemented by each game's round controller (GameController, Game2_GameController, G3_GameController,
/// CR_WorldGenerationController): how many questions the game asks. The value must be set before the scene's
/// first frame (scene content or Awake), because <see cref="QuestionController"/> reads it in its Start.
/// </summary>
public interface IQuestionCount
{
    int NumberOfQuestionsInGame { get; }
}
