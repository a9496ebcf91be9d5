/*
 * Holds the app's wording as immutable four-language records, grouped in nested static classes. T
 * builds the entries, For picks a variant by language, and Current asks the language manager at
 * the moment it is read, so a string taken from it does not follow a later change. Replace returns
 * a new record, which leaves the shared entry and its markers intact for the next use. Lists such
 * as Games.Names are filled from fields declared above them, so that order has to be kept.
 */
using AulaArcade.Menus;
using static AulaArcade.Menus.LanguageManager;

namespace AulaArcade.Content;

/// <summary>
/// One interface text in the four languages. Scene builders hand its variants to a <c>LanguageText</c>,
/// which keeps them itself (a label carries its own four texts; nothing is looked up at run time).
/// </summary>
public sealed record LocalizedText(string Spanish, string English, string Portuguese, string French)
{
    /// <summary>The variant of a language: 3 French, 2 Portuguese, 1 English, any other value Spanish.</summary>
    public string For(LanguageEnum language) => Pick(language, Spanish, English, Portuguese, French);

    /// <summary>The variant of the language on show now.</summary>
    public string Current => For(GetCurrentLanguage());

    /// <summary>The same text with every <paramref name="marker"/> (such as "&lt;CODE&gt;") replaced in all four variants.</summary>
    public LocalizedText Replace(string marker, string value) => new(
        Spanish.Replace(marker, value), English.Replace(marker, value),
        Portuguese.Replace(marker, value), French.Replace(marker, value));

    /// <summary>
    /// Replaces the printout of all properties that a record would otherwise give. Joining a text
    /// into a string therefore yields Spanish whatever language is on show; use Current for that.
    /// </summary>
    public override string ToString() => Spanish;
}

/// <summary>
/// The catalogue of every text the app shows, grouped by screen. Markers in angle brackets
/// ("&lt;USER&gt;", "&lt;CODE&gt;", "&lt;PAGE&gt;") are filled in by the screen that shows the text.
/// </summary>
public static class Texts
{
    /// <summary>
    /// Four strings of one type in a fixed order: Spanish, English, Portuguese, French. The
    /// compiler cannot notice two swapped languages, so check the order when adding an entry.
    /// </summary>
    private static LocalizedText T(string es, string en, string pt, string fr) => new(es, en, pt, fr);

    /// <summary>
    /// Wording that belongs to no single screen. Each nested class initialises its fields
    /// independently of the others.
    /// </summary>
    public static class Common
    {
        /// <summary>
        /// Identical in the four languages, but still a LocalizedText so it fits wherever one is
        /// expected. SignIn.Title spells the name out itself, so a new name has to be changed there
        /// too.
        /// </summary>
        public static readonly LocalizedText AppName = T("Aula Arcade", "Aula Arcade", "Aula Arcade", "Aula Arcade");
        public static readonly LocalizedText Back = T("Volver", "Back", "Voltar", "Retour");
        public static readonly LocalizedText Close = T("Cerrar", "Close", "Fechar", "Fermer");
        /// <summary>
        /// Pause.Resume shares the Spanish and Portuguese words but differs in English and French,
        /// so the two entries cannot be merged.
        /// </summary>
        public static readonly LocalizedText Continue = T("Continuar", "Continue", "Continuar", "Continuer");
        public static readonly LocalizedText Retry = T("Reintentar", "Try again", "Tentar de novo", "Réessayer");
        /// <summary>
        /// Ends in the single character "…", as the other waiting texts do, so the font in use
        /// needs that glyph.
        /// </summary>
        public static readonly LocalizedText Loading = T("Cargando…", "Loading…", "Carregando…", "Chargement…");
        /// <summary>
        /// Same four words as Settings.Title; change both together. Inside Common, the plain name
        /// Settings means this field, not the nested class.
        /// </summary>
        public static readonly LocalizedText Settings = T("Ajustes", "Settings", "Configurações", "Paramètres");
        /// <summary>
        /// Blames the connection, so it suits an unreachable server and not a refusal by one. The
        /// tone is informal: "tu" forms in Spanish and French, "você" forms in Portuguese.
        /// </summary>
        public static readonly LocalizedText NetworkError = T(
            "No se pudo conectar con el servidor. Revisa tu conexión e inténtalo de nuevo.",
            "Could not reach the server. Check your connection and try again.",
            "Não foi possível conectar ao servidor. Verifique sua conexão e tente de novo.",
            "Impossible de joindre le serveur. Vérifie ta connexion et réessaie.");
    }

    /// <summary>
    /// The wording covers two ways in: a stored session being checked (CheckingSession,
    /// CheckingHint), and a sign-in through the browser (WaitingForBrowser, StillWaiting, then
    /// SignedIn).
    /// </summary>
    public static class SignIn
    {
        public static readonly LocalizedText Title = T("¡Bienvenido a Aula Arcade!", "Welcome to Aula Arcade!", "Boas-vindas ao Aula Arcade!", "Bienvenue dans Aula Arcade !");
        public static readonly LocalizedText Subtitle = T(
            "Aprende jugando con las preguntas de tus cursos.",
            "Learn by playing with the questions of your courses.",
            "Aprenda jogando com as perguntas dos seus cursos.",
            "Apprends en jouant avec les questions de tes cours.");
        public static readonly LocalizedText SignInButton = T("Iniciar sesión", "Sign in", "Entrar", "Se connecter");
        /// <summary>Under "Comprobando tu sesión…" while a stored token is checked.</summary>
        public static readonly LocalizedText CheckingHint = T(
            "Un momento: comprobamos que tu sesión sigue abierta.",
            "One moment: we are checking that you are still signed in.",
            "Um momento: estamos verificando se a sua sessão continua aberta.",
            "Un instant : nous vérifions que ta session est toujours ouverte.");
        /// <summary>The confirmation code shown while the sign-in page is open; "&lt;CODE&gt;" is XXX-XXX.</summary>
        public static readonly LocalizedText ConfirmationCode = T(
            "Código de confirmación: <CODE>",
            "Confirmation code: <CODE>",
            "Código de confirmação: <CODE>",
            "Code de confirmation : <CODE>");
        /// <summary>
        /// Asks the student to compare the code in ConfirmationCode with the one in the browser, so
        /// it makes sense only while that code is visible. It has no marker of its own.
        /// </summary>
        public static readonly LocalizedText ConfirmationHint = T(
            "Comprueba que la página de inicio de sesión muestre el mismo código.",
            "Make sure the sign-in page shows the same code.",
            "Confira se a página de login mostra o mesmo código.",
            "Vérifie que la page de connexion affiche le même code.");
        /// <summary>
        /// The short status line; CheckingHint is its longer explanation, and that entry's comment
        /// quotes this Spanish text.
        /// </summary>
        public static readonly LocalizedText CheckingSession = T(
            "Comprobando tu sesión…", "Checking your session…", "Verificando sua sessão…", "Vérification de ta session…");
        public static readonly LocalizedText WaitingForBrowser = T(
            "Esperando a que inicies sesión en el navegador…",
            "Waiting for you to sign in in the browser…",
            "Aguardando você entrar pelo navegador…",
            "En attente de ta connexion dans le navigateur…");
        /// <summary>
        /// A follow-up to WaitingForBrowser for a longer wait. It adds what to do: finish in the
        /// browser, then return to the game.
        /// </summary>
        public static readonly LocalizedText StillWaiting = T(
            "Seguimos esperando. Cuando termines en el navegador, vuelve aquí.",
            "Still waiting. When you are done in the browser, come back here.",
            "Ainda aguardando. Quando terminar no navegador, volte aqui.",
            "On attend encore. Quand tu as terminé dans le navigateur, reviens ici.");
        /// <summary>
        /// Announces success and the loading of the courses in one line, so it is true only once
        /// sign-in has succeeded.
        /// </summary>
        public static readonly LocalizedText SignedIn = T(
            "¡Listo! Cargando tus cursos…", "Done! Loading your courses…", "Pronto! Carregando seus cursos…", "C'est fait ! Chargement de tes cours…");
        /// <summary>Shown when no browser could be opened; the address follows on its own line.</summary>
        public static readonly LocalizedText OpenThisAddress = T(
            "No se pudo abrir el navegador. Abre esta dirección en tu navegador para iniciar sesión:",
            "The browser could not be opened. Open this address in your browser to sign in:",
            "Não foi possível abrir o navegador. Abra este endereço no seu navegador para entrar:",
            "Impossible d'ouvrir le navigateur. Ouvre cette adresse dans ton navigateur pour te connecter :");
        /// <summary>
        /// Tells the student to sign in again, unlike Common.NetworkError, where trying once more
        /// may be enough.
        /// </summary>
        public static readonly LocalizedText SessionExpired = T(
            "Tu sesión ha caducado. Inicia sesión de nuevo.",
            "Your session has expired. Please sign in again.",
            "Sua sessão expirou. Entre novamente.",
            "Ta session a expiré. Connecte-toi à nouveau.");
    }

    /// <summary>
    /// Greeting is the one entry here with a marker to fill; the others can be shown as they stand.
    /// </summary>
    public static class Courses
    {
        /// <summary>The course list greeting; "&lt;USER&gt;" becomes the student's name.</summary>
        public static readonly LocalizedText Greeting = T("¡Hola, <USER>!", "Hi, <USER>!", "Olá, <USER>!", "Bonjour, <USER> !");
        public static readonly LocalizedText Title = T("Tus cursos", "Your courses", "Seus cursos", "Tes cours");
        /// <summary>
        /// Invites a choice, so it presumes at least one course; Empty is the wording for none.
        /// </summary>
        public static readonly LocalizedText Subtitle = T(
            "Elige un curso para empezar.", "Choose a course to start.", "Escolha um curso para começar.", "Choisis un cours pour commencer.");
        /// <summary>
        /// Phrased as "no courses with playable modules", so it is true both for a student without
        /// courses and for one whose courses have nothing to play.
        /// </summary>
        public static readonly LocalizedText Empty = T(
            "Todavía no tienes cursos con módulos para jugar.",
            "You have no courses with playable modules yet.",
            "Você ainda não tem cursos com módulos para jogar.",
            "Tu n'as encore aucun cours avec des modules à jouer.");
    }

    /// <summary>
    /// PageOf and QuestionCount hold markers. PageOf needs two replacements, for example
    /// "&lt;PAGE&gt;" with 2 and "&lt;PAGES&gt;" with 5 for "Page 2 of 5"; the closing bracket
    /// keeps the first from matching the second.
    /// </summary>
    public static class Modules
    {
        public static readonly LocalizedText Title = T("Módulos", "Modules", "Módulos", "Modules");
        public static readonly LocalizedText Subtitle = T(
            "Elige el módulo que quieres practicar.", "Choose the module you want to practise.",
            "Escolha o módulo que você quer praticar.", "Choisis le module que tu veux réviser.");
        /// <summary>
        /// The same word in Spanish and Portuguese, which is right in both.
        /// </summary>
        public static readonly LocalizedText Previous = T("Anterior", "Previous", "Anterior", "Précédent");
        public static readonly LocalizedText Next = T("Siguiente", "Next", "Próximo", "Suivant");
        /// <summary>"&lt;PAGE&gt;" and "&lt;PAGES&gt;" are the page on show and the number of pages.</summary>
        public static readonly LocalizedText PageOf = T("Página <PAGE> de <PAGES>", "Page <PAGE> of <PAGES>", "Página <PAGE> de <PAGES>", "Page <PAGE> sur <PAGES>");
        /// <summary>"&lt;COUNT&gt;" is the module's number of questions.</summary>
        public static readonly LocalizedText QuestionCount = T("<COUNT> preguntas", "<COUNT> questions", "<COUNT> perguntas", "<COUNT> questions");
        /// <summary>
        /// Singular form with the number already written in. QuestionCount is plural in the four
        /// languages, so filling it with 1 would read "1 preguntas"; with 12 it correctly reads "12
        /// preguntas".
        /// </summary>
        public static readonly LocalizedText OneQuestion = T("1 pregunta", "1 question", "1 pergunta", "1 question");
        public static readonly LocalizedText LoadingModule = T(
            "Cargando preguntas…", "Loading questions…", "Carregando perguntas…", "Chargement des questions…");
        /// <summary>
        /// Gives no cause, so it fits a module that fails for reasons other than the connection,
        /// which Common.NetworkError would misreport.
        /// </summary>
        public static readonly LocalizedText LoadFailed = T(
            "No se pudo cargar el módulo. Inténtalo de nuevo.",
            "The module could not be loaded. Please try again.",
            "Não foi possível carregar o módulo. Tente de novo.",
            "Impossible de charger le module. Réessaie.");
        /// <summary>
        /// Speaks of one course, whereas Courses.Empty speaks of the whole list.
        /// </summary>
        public static readonly LocalizedText Empty = T(
            "Este curso todavía no tiene módulos para jugar.",
            "This course has no playable modules yet.",
            "Este curso ainda não tem módulos para jogar.",
            "Ce cours n'a encore aucun module à jouer.");
    }

    /// <summary>
    /// The games are numbered 1, 2, 3 and 6, but the lists at the end are indexed 0 to 3, so the
    /// number in a field's name is not its index.
    /// </summary>
    public static class Games
    {
        public static readonly LocalizedText Title = T("Elige un juego", "Choose a game", "Escolha um jogo", "Choisis un jeu");
        public static readonly LocalizedText HowToPlay = T("Cómo jugar", "How to play", "Como jogar", "Comment jouer");
        public static readonly LocalizedText GotIt = T("¡Entendido!", "Got it!", "Entendi!", "Compris !");
        public static readonly LocalizedText Choose = T("Elegir", "Choose", "Escolher", "Choisir");
        /// <summary>On the card of a game whose scene is not in this build yet.</summary>
        public static readonly LocalizedText ComingSoon = T("Próximamente", "Coming soon", "Em breve", "Bientôt");
        /// <summary>The key that dashes, written under the dash button.</summary>
        public static readonly LocalizedText DashKey = T("Espacio", "Space", "Espaço", "Espace");

        /// <summary>
        /// Names are adapted to each language, not translated word for word. Statistics builds its
        /// best-score labels from these entries, so a new name reaches them without another edit.
        /// </summary>
        public static readonly LocalizedText Game1Name = T("Carrera de obstáculos", "Obstacle Dash", "Corrida de Obstáculos", "Course d'obstacles");
        /// <summary>
        /// Names the controls and the effect of a right answer, so it must follow the game's rules.
        /// The dash key also appears in DashKey; change the two together. The text has no line
        /// breaks, so its label has to wrap it.
        /// </summary>
        public static readonly LocalizedText Game1HowTo = T(
            "Toca la pantalla o pulsa Espacio para lanzarte hacia delante. Espera el momento justo para pasar entre los obstáculos que giran, se deslizan y se balancean, ¡sin tocarlos! En cada plataforma de pregunta, acierta para ganar puntos y frenar los obstáculos.",
            "Tap the screen or press Space to dash forward. Wait for the right moment to slip past the spinning, sliding and swinging obstacles without touching them! At each question platform, answer correctly to earn points and slow the obstacles down.",
            "Toque na tela ou aperte Espaço para dar um impulso para a frente. Espere o momento certo para passar pelos obstáculos que giram, deslizam e balançam, sem encostar neles! Em cada plataforma de pergunta, acerte para ganhar pontos e deixar os obstáculos mais lentos.",
            "Touche l'écran ou appuie sur Espace pour foncer en avant. Attends le bon moment pour passer entre les obstacles qui tournent, glissent et se balancent, sans les toucher ! À chaque plateforme de question, réponds juste pour gagner des points et ralentir les obstacles.");

        public static readonly LocalizedText Game2Name = T("Vuelta al mundo", "World Runner", "Volta ao Mundo", "Tour du monde");
        /// <summary>
        /// Swiping and the arrow keys are given as equals, and the three moves are changing lane,
        /// jumping and rolling. A change to the controls affects all four languages.
        /// </summary>
        public static readonly LocalizedText Game2HowTo = T(
            "Corre por las calles de distintos países hasta llegar al aeropuerto. Desliza o usa las flechas para cambiar de carril, saltar y rodar; esquiva los obstáculos y recoge monedas. En cada barrera, responde una pregunta para que se levante y puedas seguir corriendo.",
            "Run through the streets of different countries all the way to the airport. Swipe or use the arrow keys to change lanes, jump and roll; dodge the obstacles and grab the coins. At each barrier, answer a question to lift it and keep on running.",
            "Corra pelas ruas de vários países até chegar ao aeroporto. Deslize ou use as setas para mudar de faixa, pular e rolar; desvie dos obstáculos e pegue as moedas. Em cada barreira, responda a uma pergunta para ela se abrir e você continuar correndo.",
            "Cours dans les rues de plusieurs pays jusqu'à l'aéroport. Glisse ou utilise les flèches pour changer de voie, sauter et rouler ; évite les obstacles et ramasse les pièces. À chaque barrière, réponds à une question pour la lever et continuer ta course.");

        public static readonly LocalizedText Game3Name = T("Escalada a la torre", "Tower Climb", "Escalada na Torre", "Escalade de la tour");
        /// <summary>
        /// Describes pulling, releasing and tapping only; no key is mentioned. The metal plates are
        /// named as places where a pole cannot be planted.
        /// </summary>
        public static readonly LocalizedText Game3HowTo = T(
            "Tira hacia abajo para doblar la pértiga y suelta para lanzar la pelota hacia arriba. Mientras vuela, toca para clavar otra pértiga en la torre, pero no en las placas de metal. Da en las dianas para ganar puntos extra, responde en cada anillo y llega hasta el cofre del tesoro.",
            "Pull down to bend the pole and let go to launch the ball upwards. While it flies, tap to stick a new pole into the tower, but not into the metal plates. Hit the targets for extra points, answer at each ring and reach the treasure chest at the top.",
            "Puxe para baixo para dobrar a vara e solte para lançar a bola para cima. Enquanto ela voa, toque para cravar outra vara na torre, mas não nas placas de metal. Acerte os alvos para ganhar pontos extras, responda em cada anel e chegue ao baú do tesouro.",
            "Tire vers le bas pour plier la perche et relâche pour lancer la balle vers le haut. Pendant qu'elle vole, touche l'écran pour planter une nouvelle perche dans la tour, mais pas dans les plaques de métal. Vise les cibles pour des points en plus, réponds à chaque anneau et atteins le coffre au trésor.");

        public static readonly LocalizedText Game6Name = T("Cruza el camino", "Road and River", "Atravesse o Caminho", "Traverse la route");
        /// <summary>
        /// Movement goes square by square in four directions, including back. Cars and water are
        /// the two dangers it warns about.
        /// </summary>
        public static readonly LocalizedText Game6HowTo = T(
            "Salta de casilla en casilla para cruzar carreteras llenas de coches y ríos con troncos flotantes. Desliza o usa las flechas para avanzar, retroceder o moverte a los lados; evita los coches y no caigas al agua. En cada punto de control, responde una pregunta para seguir tu camino.",
            "Hop from square to square across roads full of cars and rivers with floating logs. Swipe or use the arrow keys to move forward, back or sideways; keep away from the cars and stay out of the water. At each checkpoint, answer a question to keep going.",
            "Pule de casa em casa para atravessar estradas cheias de carros e rios com troncos flutuando. Deslize ou use as setas para avançar, voltar ou ir para os lados; fuja dos carros e não caia na água. Em cada ponto de controle, responda a uma pergunta para seguir em frente.",
            "Saute de case en case pour traverser des routes pleines de voitures et des rivières aux troncs flottants. Glisse ou utilise les flèches pour avancer, reculer ou aller sur les côtés ; évite les voitures et ne tombe pas à l'eau. À chaque point de contrôle, réponds à une question pour continuer ta route.");

        /// <summary>Names by "gameSelected" value (0 game 1, 1 game 2, 2 game 3, 3 game 6).</summary>
        public static readonly IReadOnlyList<LocalizedText> Names = new[] { Game1Name, Game2Name, Game3Name, Game6Name };
        /// <summary>
        /// Runs parallel to Names: index 3 is game 6 in both, so add or reorder games in the two
        /// lists alike. Static fields initialise in the order they are written, so a list moved
        /// above its entries would hold nulls. An index outside 0 to 3 throws.
        /// </summary>
        public static readonly IReadOnlyList<LocalizedText> HowTo = new[] { Game1HowTo, Game2HowTo, Game3HowTo, Game6HowTo };
    }

    /// <summary>
    /// Serves two choices, the character and the mode, each with its own title.
    /// </summary>
    public static class Players
    {
        public static readonly LocalizedText Title = T("Elige tu personaje", "Choose your character", "Escolha seu personagem", "Choisis ton personnage");
        public static readonly LocalizedText Girl = T("Niña", "Girl", "Menina", "Fille");
        public static readonly LocalizedText Boy = T("Niño", "Boy", "Menino", "Garçon");
        public static readonly LocalizedText ModeTitle = T("Elige el modo", "Choose the mode", "Escolha o modo", "Choisis le mode");
        public static readonly LocalizedText Practice = T("Práctica", "Practice", "Treino", "Entraînement");
        /// <summary>
        /// Notices.ModuleUnreadable uses the same word for an exam in each language ("Prova" in
        /// Portuguese), so students recognise the mode; keep them in step.
        /// </summary>
        public static readonly LocalizedText Exam = T("Examen", "Exam", "Prova", "Examen");
        /// <summary>
        /// The counterpart of ExamHint: one says the result is no official grade, the other that it
        /// is. If the treatment of either mode changes, review both.
        /// </summary>
        public static readonly LocalizedText PracticeHint = T(
            "Juega para aprender: el resultado no cuenta como nota oficial.",
            "Play to learn: the result does not count as an official grade.",
            "Jogue para aprender: o resultado não conta como nota oficial.",
            "Joue pour apprendre : le résultat ne compte pas comme une note officielle.");
        /// <summary>
        /// A promise that the result leaves the game and counts. LevelComplete.ResultSent and
        /// ResultQueued use the matching words for what happens to it.
        /// </summary>
        public static readonly LocalizedText ExamHint = T(
            "Tu resultado se envía a tu curso como nota oficial.",
            "Your result is sent to your course as an official grade.",
            "Seu resultado é enviado ao seu curso como nota oficial.",
            "Ton résultat est envoyé à ton cours comme note officielle.");
        public static readonly LocalizedText Play = T("¡Jugar!", "Play!", "Jogar!", "Jouer !");
    }

    /// <summary>
    /// No text here gives the number of balls, so adding one needs no new wording.
    /// </summary>
    public static class Balls
    {
        public static readonly LocalizedText Title = T("Elige tu pelota", "Choose your ball", "Escolha sua bola", "Choisis ta balle");
        /// <summary>
        /// Tells the student the choice is only about looks, which stays true only as long as the
        /// balls behave alike.
        /// </summary>
        public static readonly LocalizedText Hint = T(
            "Todas saltan igual: elige la que más te guste.",
            "They all bounce the same: pick the one you like best.",
            "Todas pulam igual: escolha a que você mais gostar.",
            "Elles rebondissent toutes pareil : choisis celle que tu préfères.");
    }

    /// <summary>
    /// Several fields here share a name with a nested class or a language, so inside this class the
    /// plain name Statistics means the label below; the class needs Texts.Statistics.
    /// </summary>
    public static class Settings
    {
        /// <summary>
        /// Repeats Common.Settings word for word; edit both.
        /// </summary>
        public static readonly LocalizedText Title = T("Ajustes", "Settings", "Configurações", "Paramètres");
        public static readonly LocalizedText Music = T("Música", "Music", "Música", "Musique");
        public static readonly LocalizedText Effects = T("Efectos de sonido", "Sound effects", "Efeitos sonoros", "Effets sonores");
        /// <summary>
        /// Spanish answers "Sí" or "No", while Portuguese and French say switched on or off. The
        /// word therefore needs a label such as Music or Effects beside it to be understood.
        /// </summary>
        public static readonly LocalizedText On = T("Sí", "On", "Ligado", "Activé");
        public static readonly LocalizedText Off = T("No", "Off", "Desligado", "Désactivé");
        public static readonly LocalizedText Language = T("Idioma", "Language", "Idioma", "Langue");
        /// <summary>
        /// Portuguese "Sair" is the opposite of "Entrar" in SignIn.SignInButton; keep the pair
        /// matched.
        /// </summary>
        public static readonly LocalizedText SignOut = T("Cerrar sesión", "Sign out", "Sair", "Se déconnecter");
        /// <summary>
        /// The same words as Statistics.Title, held separately, so a change belongs in both.
        /// </summary>
        public static readonly LocalizedText Statistics = T("Estadísticas", "Statistics", "Estatísticas", "Statistiques");

        // Each language button names its language in that language, so a student can always find their own.
        public static readonly LocalizedText Spanish = T("Español", "Español", "Español", "Español");
        /// <summary>
        /// The same string in each slot keeps the button unchanged when the language on show
        /// changes.
        /// </summary>
        public static readonly LocalizedText English = T("English", "English", "English", "English");
        public static readonly LocalizedText Portuguese = T("Português", "Português", "Português", "Português");
        public static readonly LocalizedText French = T("Français", "Français", "Français", "Français");
    }

    public static class Statistics
    {
        public static readonly LocalizedText Title = T("Estadísticas", "Statistics", "Estatísticas", "Statistiques");
        /// <summary>
        /// States that the figures belong to this device, so a student who plays on another one
        /// should not expect them there.
        /// </summary>
        public static readonly LocalizedText Subtitle = T(
            "Todo lo que has logrado en este dispositivo.",
            "Everything you have achieved on this device.",
            "Tudo o que você conquistou neste dispositivo.",
            "Tout ce que tu as accompli sur cet appareil.");
        /// <summary>
        /// Joins prefix and game name within each language: game 1 gives "Best score: Obstacle
        /// Dash" in English. Figures uses it for indexes 9 to 12, where 12, Game4BestScore, is game
        /// 6. It reads fields of Games, so Games must not read Statistics in its own initialisers,
        /// or one side could see nulls.
        /// </summary>
        private static LocalizedText BestOf(LocalizedText game) => T(
            "Mejor puntuación: " + game.Spanish, "Best score: " + game.English,
            "Melhor pontuação: " + game.Portuguese, "Meilleur score : " + game.French);

        public static readonly LocalizedText BestScoresTitle = T("Mejor puntuación por juego", "Best score per game", "Melhor pontuação por jogo", "Meilleur score par jeu");

        /// <summary>Labels of the thirteen statistics, in the order of their numbers (BestScore 0 … Game4BestScore 12).</summary>
        public static readonly IReadOnlyList<LocalizedText> Figures = new[]
        {
            T("Mejor puntuación", "Best score", "Melhor pontuação", "Meilleur score"),
            T("Peor puntuación", "Lowest score", "Pior pontuação", "Score le plus bas"),
            T("Horas de juego", "Hours played", "Horas de jogo", "Heures de jeu"),
            T("Más preguntas en una partida", "Most questions in one game", "Mais perguntas em uma partida", "Le plus de questions en une partie"),
            T("Menos preguntas en una partida", "Fewest questions in one game", "Menos perguntas em uma partida", "Le moins de questions en une partie"),
            T("Mejor racha de aciertos", "Best streak of right answers", "Melhor sequência de acertos", "Meilleure série de bonnes réponses"),
            T("Respuestas correctas", "Right answers", "Respostas certas", "Bonnes réponses"),
            T("Respuestas incorrectas", "Wrong answers", "Respostas erradas", "Mauvaises réponses"),
            T("Preguntas respondidas", "Questions answered", "Perguntas respondidas", "Questions répondues"),
            BestOf(Games.Game1Name),
            BestOf(Games.Game2Name),
            BestOf(Games.Game3Name),
            BestOf(Games.Game6Name),
        };
    }

    /// <summary>
    /// NumberPrefix is completed by appending the number, not by a marker, so its trailing "#"
    /// without a space matters.
    /// </summary>
    public static class Questions
    {
        /// <summary>The question number prefix; the number follows it directly ("Pregunta #3").</summary>
        public static readonly LocalizedText NumberPrefix = T("Pregunta #", "Question #", "Questão #", "Question #");
        public static readonly LocalizedText Confirm = T("Confirmar", "Confirm", "Confirmar", "Valider");
        /// <summary>
        /// With False, the two fixed answers of a true-or-false question, translated here because
        /// they are interface words.
        /// </summary>
        public static readonly LocalizedText True = T("Verdadero", "True", "Verdadeiro", "Vrai");
        public static readonly LocalizedText False = T("Falso", "False", "Falso", "Faux");
        public static readonly LocalizedText ChooseAnswer = T(
            "Elige una respuesta", "Choose an answer", "Escolha uma resposta", "Choisis une réponse");
        /// <summary>
        /// Names the keys 1 to 4, so it is accurate for at most four answers. The confirming key is
        /// named as each language calls it: "Intro" in Spanish, "Entrée" in French.
        /// </summary>
        public static readonly LocalizedText KeysHint = T(
            "Teclas 1-4 para elegir, Intro para confirmar",
            "Keys 1-4 to choose, Enter to confirm",
            "Teclas 1-4 para escolher, Enter para confirmar",
            "Touches 1-4 pour choisir, Entrée pour valider");
        /// <summary>
        /// A verdict on one answer, with Wrong as its opposite. LevelComplete.Right and Wrong are
        /// plural captions for counts and cannot stand in for these.
        /// </summary>
        public static readonly LocalizedText Right = T("¡Correcto!", "Correct!", "Correto!", "Bonne réponse !");
        public static readonly LocalizedText Wrong = T("Incorrecto", "Wrong", "Errado", "Mauvaise réponse");
        /// <summary>
        /// Agrees in Spanish, Portuguese and French with a plural feminine noun (questions), so it
        /// is a caption for a count and not a message about one question.
        /// </summary>
        public static readonly LocalizedText Answered = T("Respondidas", "Answered", "Respondidas", "Répondues");
        public static readonly LocalizedText PictureLoading = T(
            "Cargando imagen…", "Loading picture…", "Carregando imagem…", "Chargement de l'image…");
    }

    /// <summary>
    /// Holds captions for the figures, labels for the next step and messages about where the result
    /// went. ResultSent and ResultQueued exclude each other.
    /// </summary>
    public static class LevelComplete
    {
        public static readonly LocalizedText Title = T("¡Nivel completado!", "Level complete!", "Fase concluída!", "Niveau terminé !");
        public static readonly LocalizedText Score = T("Puntuación", "Score", "Pontuação", "Score");
        /// <summary>
        /// Feminine plural in Spanish, Portuguese and French, agreeing with "answers": a caption
        /// for how many were right.
        /// </summary>
        public static readonly LocalizedText Right = T("Correctas", "Right", "Certas", "Bonnes");
        public static readonly LocalizedText Wrong = T("Incorrectas", "Wrong", "Erradas", "Mauvaises");
        public static readonly LocalizedText Total = T("Total", "Total", "Total", "Total");
        /// <summary>
        /// The same wording as the first entry of Statistics.Figures, so the student meets one term
        /// for one figure.
        /// </summary>
        public static readonly LocalizedText BestScore = T("Mejor puntuación", "Best score", "Melhor pontuação", "Meilleur score");
        public static readonly LocalizedText NewBest = T("¡Nuevo récord!", "New record!", "Novo recorde!", "Nouveau record !");
        /// <summary>
        /// The button text differs from the title it leads to: here "See answers", in Summary.Title
        /// "Your answers". Inside this class the plain name Summary is this field.
        /// </summary>
        public static readonly LocalizedText Summary = T("Ver respuestas", "See answers", "Ver respostas", "Voir les réponses");
        public static readonly LocalizedText PlayAgain = T("Jugar otra vez", "Play again", "Jogar de novo", "Rejouer");
        public static readonly LocalizedText BackToGames = T("Volver a los juegos", "Back to games", "Voltar aos jogos", "Retour aux jeux");
        /// <summary>
        /// Says the result has gone out, so it belongs after a successful send, not at the start of
        /// one.
        /// </summary>
        public static readonly LocalizedText ResultSent = T(
            "Resultado enviado a tu curso.", "Result sent to your course.", "Resultado enviado ao seu curso.", "Résultat envoyé à ton cours.");
        /// <summary>
        /// Promises a later delivery without any action by the student, which is true only if the
        /// result is kept and sent again. A result the course refuses has its own text,
        /// Notices.ResultNotAccepted.
        /// </summary>
        public static readonly LocalizedText ResultQueued = T(
            "Sin conexión: tu resultado se enviará en cuanto vuelva la red.",
            "No connection: your result will be sent as soon as you are back online.",
            "Sem conexão: seu resultado será enviado assim que a internet voltar.",
            "Pas de connexion : ton résultat sera envoyé dès que le réseau reviendra.");
    }

    /// <summary>Notices shown on top of the menu screens until the student closes them.</summary>
    public static class Notices
    {
        /// <summary>
        /// For a refusal, not a lost connection: it promises no new attempt, says the result stays
        /// on the computer and sends the student to the teacher.
        /// </summary>
        public static readonly LocalizedText ResultNotAccepted = T(
            "Tu curso no aceptó un resultado. Queda guardado en este equipo; avisa a tu profesor.",
            "Your course did not accept a result. It is kept on this computer; please tell your teacher.",
            "Seu curso não aceitou um resultado. Ele fica guardado neste computador; avise seu professor.",
            "Ton cours n'a pas accepté un résultat. Il est gardé sur cet ordinateur ; préviens ton professeur.");
        /// <summary>
        /// Tells the student both that the questions are unreadable and that this game is no exam,
        /// so the result must not be graded when it is shown. Modules.LoadFailed makes no statement
        /// about grading.
        /// </summary>
        public static readonly LocalizedText ModuleUnreadable = T(
            "Las preguntas de este módulo no se pudieron leer; esta partida no cuenta como examen. Inténtalo más tarde.",
            "The questions of this module could not be read; this game does not count as an exam. Please try later.",
            "Não foi possível ler as perguntas deste módulo; esta partida não conta como prova. Tente mais tarde.",
            "Les questions de ce module sont illisibles ; cette partie ne compte pas comme examen. Réessaie plus tard.");
    }

    public static class Pause
    {
        public static readonly LocalizedText Title = T("Pausa", "Paused", "Pausa", "Pause");
        /// <summary>
        /// See Common.Continue: Spanish and Portuguese match it, but English and French have a
        /// separate word for going on with a paused game.
        /// </summary>
        public static readonly LocalizedText Resume = T("Continuar", "Resume", "Continuar", "Reprendre");
        /// <summary>
        /// Means leaving the current game; signing out has its own wording in Settings.SignOut.
        /// </summary>
        public static readonly LocalizedText Exit = T("Salir del juego", "Quit game", "Sair do jogo", "Quitter la partie");
    }

    /// <summary>
    /// RightAnswer and YourAnswer are captions to which an answer's text is added, while Correct
    /// and Incorrect are complete remarks to the student.
    /// </summary>
    public static class Summary
    {
        public static readonly LocalizedText Title = T("Tus respuestas", "Your answers", "Suas respostas", "Tes réponses");
        public static readonly LocalizedText Question = T("Pregunta", "Question", "Pergunta", "Question");
        public static readonly LocalizedText RightAnswer = T("Respuesta correcta", "Right answer", "Resposta certa", "Bonne réponse");
        public static readonly LocalizedText YourAnswer = T("Tu respuesta", "Your answer", "Sua resposta", "Ta réponse");
        public static readonly LocalizedText Correct = T("¡Acertaste!", "You got it!", "Você acertou!", "Bien joué !");
        /// <summary>
        /// Softer than Questions.Wrong, and phrased about the student's attempt, so the two are not
        /// interchangeable.
        /// </summary>
        public static readonly LocalizedText Incorrect = T("Fallaste", "Missed", "Você errou", "Raté");
        /// <summary>
        /// The wording for a game that ended with no question answered, when the list would
        /// otherwise be blank.
        /// </summary>
        public static readonly LocalizedText NoAnswers = T(
            "No respondiste ninguna pregunta en esta partida.",
            "You did not answer any question in this game.",
            "Você não respondeu nenhuma pergunta nesta partida.",
            "Tu n'as répondu à aucune question pendant cette partie.");
    }
}
