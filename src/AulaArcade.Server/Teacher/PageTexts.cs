/*
 * Holds the wording of the teacher's pages as four fixed objects and picks one per request.
 * Current follows PageLanguages.Current, which reads the current UI culture, so on the pages it
 * depends on UsePageLanguages having set that culture first. Code such as CoursePackage.Unpack is
 * handed the object, reads fixed texts directly and passes texts with placeholders through Format.
 * The objects are built once and shared between requests, and init-only members keep them
 * unchanged. A fifth language needs an entry in PageLanguages.All, an arm in Current and an object
 * here; with the entry alone its readers would get Spanish.
 */
using System.Globalization;

namespace AulaArcade.Server.Teacher;

/// <summary>
/// Every text of the teacher's pages, once per language. Each language must set every member (they are required),
/// so a text added in one cannot be forgotten in another. Members with {0} are formats.
/// </summary>
public sealed class PageTexts
{
    /// <summary>
    /// Also names the culture that Format writes numbers and dates in, so it must be the code that
    /// Current selects the object by. A wrong code still compiles: "en" in the French object would
    /// give French sentences with English decimals.
    /// </summary>
    public required string Lang { get; init; }
    public required string LanguageLabel { get; init; }
    public required string SignOut { get; init; }

    public required string SignInTitle { get; init; }
    public required string UserName { get; init; }
    public required string Password { get; init; }
    public required string SignIn { get; init; }
    /// <summary>
    /// Names both fields in one sentence and does not say which was wrong, so the text does not
    /// reveal whether a username exists. Keep that in a new wording or translation.
    /// </summary>
    public required string WrongCredentials { get; init; }
    public required string FormExpired { get; init; }
    public required string TooManyAttempts { get; init; }

    public required string Courses { get; init; }
    public required string YourCourses { get; init; }
    /// <summary>
    /// Quotes the command "teachers assign" untranslated in the four languages, because an
    /// administrator has to type it as it stands; if the command is renamed, the four texts must
    /// follow. It also says that a course file can be imported below, so the import form has to
    /// come after this text on the page.
    /// </summary>
    public required string NoCourses { get; init; }
    /// <summary>
    /// The colon is part of the text, since French sets a space before it and the other languages
    /// do not. Code that shows this adds only the value, or the colon would appear twice.
    /// </summary>
    public required string StudentsEnrolled { get; init; }
    public required string ManageStudents { get; init; }
    public required string Module { get; init; }
    public required string StudentsWhoPlayed { get; init; }
    public required string Results { get; init; }
    /// <summary>
    /// Note means the mark a student got, as "nota" does in Spanish, and not a remark; BestNote,
    /// LatestNote and Note use the word the same way.
    /// </summary>
    public required string AverageNote { get; init; }
    public required string Closed { get; init; }
    public required string ImportCourse { get; init; }
    /// <summary>
    /// Promises two kinds of upload, a bare .json or a .zip with pictures, and CourseFileType
    /// repeats them as the rule for the file. If another kind is accepted, change both together in
    /// the four languages.
    /// </summary>
    public required string CourseFile { get; init; }
    public required string Import { get; init; }
    public required string ChooseCourseFile { get; init; }
    public required string CourseFileType { get; init; }
    public required string CourseOfAnother { get; init; }
    /// <summary>
    /// CoursePackage.Unpack returns this as it is when reading the zip throws InvalidDataException,
    /// which can happen on opening it or halfway through an entry. It has no placeholder, because
    /// at that point there may be no entry to name.
    /// </summary>
    public required string PackageUnreadable { get; init; }
    /// <summary>
    /// One sentence for three findings in CoursePackage.Unpack: a path that leaves the folder, a
    /// symbolic link, and contents longer than the entry's header says. {0} is the entry's name as
    /// stored in the zip, before backslashes are turned into slashes, so the teacher can find it
    /// there. A new reason for refusing an entry needs its words added here or a text of its own.
    /// </summary>
    public required string PackageEntryRefused { get; init; }
    /// <summary>
    /// {0} is the number of entries found and {1} the limit, BankReader.MaxZipEntries. Folder
    /// entries count too, and a package with exactly {1} entries passes, which is why the text says
    /// "at most".
    /// </summary>
    public required string PackageTooMany { get; init; }
    /// <summary>
    /// {0} is the limit and not the package's size: Unpack stops at the first entry that takes the
    /// running total past it, so the full size has not been added up. The limit is held in bytes
    /// and divided by 1024 * 1024 for the text.
    /// </summary>
    public required string PackageTooLarge { get; init; }
    /// <summary>
    /// {0} is how many .json files Unpack found, in any folder of the package and in upper or lower
    /// case. Since one is the accepted number, Unpack fills the text only with 0 or with 2 and
    /// more; a package with course.json and extra.json gives "it holds 2".
    /// </summary>
    public required string PackageCourseFiles { get; init; }
    /// <summary>
    /// The placeholders stand in this order for the course, the detail in brackets after it, the
    /// modules and the questions. With 101, Algebra, 4 and 60 the English text reads "Imported
    /// course 101 (Algebra): 4 module(s), 60 question(s)." CourseUpdated takes the same four in the
    /// same order, so the same values fit both texts.
    /// </summary>
    public required string CourseImported { get; init; }
    public required string CourseUpdated { get; init; }

    public required string ExamAndPractice { get; init; }
    public required string ExamOnly { get; init; }
    public required string PracticeOnly { get; init; }
    public required string Show { get; init; }
    public required string DownloadCsv { get; init; }
    public required string DownloadSpreadsheet { get; init; }
    public required string Questions { get; init; }
    public required string Student { get; init; }
    public required string BestNote { get; init; }
    public required string LatestNote { get; init; }
    public required string LatestMode { get; init; }
    public required string Attempts { get; init; }
    /// <summary>
    /// States UTC in the heading and converts nothing, so the times shown under it must be in UTC
    /// already; Time makes the same promise.
    /// </summary>
    public required string LatestTime { get; init; }
    public required string Exam { get; init; }
    public required string Practice { get; init; }

    public required string QuestionsOf { get; init; }
    public required string RightPerQuestion { get; init; }
    public required string ChartTitle { get; init; }
    public required string QuestionPrefix { get; init; }
    public required string Question { get; init; }
    public required string Answered { get; init; }
    public required string Right { get; init; }
    public required string CommonWrong { get; init; }
    /// <summary>
    /// Fits a question whose Retired flag is set: ModuleImport.Replace marks a question missing
    /// from a new import instead of deleting it, so its row and id remain. The flag is cleared
    /// again when a later import brings the same question back.
    /// </summary>
    public required string Retired { get; init; }

    public required string ByModule { get; init; }
    public required string Course { get; init; }
    /// <summary>
    /// Promises an order, newest first, that the text cannot enforce; the results listed under it
    /// have to be sorted that way by the code that supplies them.
    /// </summary>
    public required string EveryResult { get; init; }
    public required string Time { get; init; }
    public required string Note { get; init; }
    public required string Mode { get; init; }

    public required string StudentsOf { get; init; }
    public required string Actions { get; init; }
    public required string RemoveFromCourse { get; init; }
    public required string SignOutEverywhere { get; init; }
    /// <summary>
    /// {0} is the person whose password is set, so this text needs Format, unlike NewPassword,
    /// which is a label without a placeholder. Mixing them up compiles, and showing this one
    /// directly would put a bare {0} on the page.
    /// </summary>
    public required string NewPasswordFor { get; init; }
    public required string NewPassword { get; init; }
    public required string SetPassword { get; init; }
    public required string EnrollStudent { get; init; }
    public required string Enroll { get; init; }
    public required string AddStudent { get; init; }
    public required string Name { get; init; }
    public required string FirstPassword { get; init; }
    public required string AddAndEnroll { get; init; }
    public required string ImportBank { get; init; }
    public required string BankFile { get; init; }
    /// <summary>
    /// Optional because ModuleImport.RunAsync falls back to the name inside the bank and then to
    /// the file's name without its extension. Whichever is used must still be 1 to 200 characters
    /// after trimming. A file fractions.gift with no name inside becomes the module "fractions".
    /// </summary>
    public required string ModuleName { get; init; }
    public required string BankImported { get; init; }
    /// <summary>
    /// The placeholders follow the order of ModuleImport.Imported, leaving out IsNew, which tells
    /// whether this text or BankImported fits. With 9001, Fractions, 12, 4, 8 and 1 it reads
    /// "Updated module 9001 (Fractions): 12 question(s) (4 new, 8 unchanged, 1 retired)." New and
    /// unchanged add up to the 12 in the file, while retired counts questions no longer in it.
    /// BankImported stops after {2}, since in a new module nothing can be unchanged or retired.
    /// </summary>
    public required string BankUpdated { get; init; }
    public required string BankSkipped { get; init; }

    public required string NoStudent { get; init; }
    /// <summary>
    /// Words a state, "is enrolled", and not an action, so it is also true when the student was in
    /// the course before. Added is the text for a student who did not exist yet.
    /// </summary>
    public required string Enrolled { get; init; }
    /// <summary>
    /// The limits in this text, NameRule, FirstPasswordRule and NewPasswordRule are written out as
    /// digits and not passed in. The texts only explain the rules and check nothing, so changing a
    /// limit means changing the check and the four languages together.
    /// </summary>
    public required string UserNameRule { get; init; }
    public required string NameRule { get; init; }
    public required string FirstPasswordRule { get; init; }
    public required string StudentExists { get; init; }
    public required string Added { get; init; }
    public required string NotEnrolled { get; init; }
    /// <summary>
    /// Tells the teacher that results survive the removal, so removing a student may only end the
    /// enrollment; code that also deleted results would make this untrue.
    /// </summary>
    public required string Removed { get; init; }
    public required string DevicesSignedOut { get; init; }
    public required string NewPasswordRule { get; init; }
    public required string PasswordChanged { get; init; }
    public required string ChooseBankFile { get; init; }
    public required string BankFileType { get; init; }
    /// <summary>
    /// {0} is the limit in megabytes, given as a number without its unit: the unit is in the text,
    /// MB in three languages and Mo in French.
    /// </summary>
    public required string FileTooLarge { get; init; }

    /// <summary>
    /// Fills {0}, {1} and so on from the values, writing numbers and dates by the culture of this
    /// object's Lang, whatever the thread's culture is. So 7.5 stays "7.5" in English and becomes
    /// "7,5" in the other three, while a whole number such as 1500 gets no thousands separator. A
    /// null value becomes an empty string. Too few values throw a FormatException at run time, and
    /// surplus ones are ignored. A literal brace in a text meant for this method must be doubled.
    /// </summary>
    public string Format(string format, params object?[] values) => string.Format(CultureInfo.GetCultureInfo(Lang), format, values);

    /// <summary>The texts of the request's language (see <see cref="PageLanguages"/>).</summary>
    public static PageTexts Current => PageLanguages.Current switch
    {
        "en" => English,
        "pt" => Portuguese,
        "fr" => French,
        _ => Spanish,
    };

    /// <summary>
    /// Doubles as the fallback: Current reaches it through its default arm, and
    /// PageLanguages.Current already answers "es" for a culture outside the four. It addresses the
    /// teacher as "usted" (Elija, Sus cursos, inscríbalo), and new texts should keep that form.
    /// Names filled in stand between « and ». Members are set by name, so their order here need not
    /// follow the declarations; NewPassword and the package texts come at the end without any
    /// effect.
    /// </summary>
    public static readonly PageTexts Spanish = new()
    {
        Lang = "es",
        LanguageLabel = "Idioma",
        SignOut = "Cerrar sesión",
        SignInTitle = "Acceso para docentes",
        UserName = "Usuario",
        Password = "Contraseña",
        SignIn = "Entrar",
        WrongCredentials = "El usuario o la contraseña no son correctos.",
        FormExpired = "La página caducó. Vuelva a escribir sus datos.",
        TooManyAttempts = "Demasiados intentos. Espere unos minutos y vuelva a intentarlo.",
        Courses = "Cursos",
        YourCourses = "Sus cursos",
        NoCourses = "Todavía no tiene cursos asignados. Un administrador los asigna con \"teachers assign\", o importe un archivo de curso aquí abajo.",
        StudentsEnrolled = "Estudiantes inscritos:",
        ManageStudents = "Gestionar estudiantes",
        Module = "Módulo",
        StudentsWhoPlayed = "Estudiantes que jugaron",
        Results = "Resultados",
        AverageNote = "Nota media",
        Closed = "(cerrado)",
        ImportCourse = "Importar un curso completo",
        CourseFile = "Archivo de curso (.json, o .zip con el .json y sus imágenes)",
        Import = "Importar",
        ChooseCourseFile = "Elija un archivo de curso para subir.",
        CourseFileType = "El archivo debe ser un curso en JSON (.json) o un paquete .zip con el curso y sus imágenes.",
        CourseOfAnother = "El curso {0} ya existe y usted no lo imparte; pida a un administrador que se lo asigne.",
        ExamAndPractice = "Examen y práctica",
        ExamOnly = "Solo examen",
        PracticeOnly = "Solo práctica",
        Show = "Mostrar",
        DownloadCsv = "Descargar CSV",
        DownloadSpreadsheet = "Descargar hoja de cálculo",
        Questions = "Preguntas",
        Student = "Estudiante",
        BestNote = "Mejor nota",
        LatestNote = "Última nota",
        LatestMode = "Último modo",
        Attempts = "Intentos",
        LatestTime = "Última vez (UTC)",
        Exam = "examen",
        Practice = "práctica",
        QuestionsOf = "{0}: preguntas",
        RightPerQuestion = "Respuestas correctas por pregunta",
        ChartTitle = "Porcentaje de respuestas correctas por pregunta",
        QuestionPrefix = "P",
        Question = "Pregunta",
        Answered = "Respuestas",
        Right = "Correctas",
        CommonWrong = "Respuesta incorrecta más elegida",
        Retired = "(ya no está en el módulo)",
        ByModule = "Por módulo",
        Course = "Curso",
        EveryResult = "Todos los resultados, del más reciente al más antiguo",
        Time = "Hora (UTC)",
        Note = "Nota",
        Mode = "Modo",
        StudentsOf = "{0}: estudiantes",
        Actions = "Acciones",
        RemoveFromCourse = "Quitar del curso",
        SignOutEverywhere = "Cerrar sesión en todos los dispositivos",
        NewPasswordFor = "Nueva contraseña para {0}",
        SetPassword = "Cambiar contraseña",
        EnrollStudent = "Inscribir a un estudiante",
        Enroll = "Inscribir",
        AddStudent = "Añadir un estudiante nuevo",
        Name = "Nombre",
        FirstPassword = "Contraseña inicial",
        AddAndEnroll = "Añadir e inscribir",
        ImportBank = "Importar un banco de preguntas como módulo",
        BankFile = "GIFT, Aiken, Moodle XML, QTI (.xml o .zip)",
        ModuleName = "Nombre del módulo (opcional)",
        NoStudent = "No existe el estudiante «{0}».",
        Enrolled = "«{0}» está inscrito en el curso.",
        UserNameRule = "El usuario debe tener de 1 a 100 letras, dígitos o . _ - @",
        NameRule = "El nombre debe tener de 1 a 200 caracteres.",
        FirstPasswordRule = "La contraseña inicial debe tener de 1 a 1000 caracteres.",
        StudentExists = "El estudiante «{0}» ya existe; inscríbalo en su lugar.",
        Added = "Se añadió a «{0}» y quedó inscrito.",
        NotEnrolled = "Ese estudiante no está inscrito en este curso.",
        Removed = "Se quitó al estudiante del curso; sus resultados se conservan.",
        DevicesSignedOut = "Dispositivos desconectados: {0}.",
        NewPasswordRule = "La nueva contraseña debe tener de 1 a 1000 caracteres.",
        PasswordChanged = "Se cambió la contraseña de «{0}».",
        ChooseBankFile = "Elija un archivo de banco de preguntas para subir.",
        BankFileType = "El archivo debe ser GIFT (.gift), Aiken (.txt), Moodle XML o QTI (.xml) o un paquete QTI (.zip).",
        FileTooLarge = "El archivo es demasiado grande: como máximo {0} MB.",
        NewPassword = "Nueva contraseña",
        CourseImported = "Se importó el curso {0} ({1}): {2} módulo(s), {3} pregunta(s).",
        CourseUpdated = "Se actualizó el curso {0} ({1}): {2} módulo(s), {3} pregunta(s).",
        BankImported = "Se importó el módulo {0} ({1}): {2} pregunta(s).",
        BankUpdated = "Se actualizó el módulo {0} ({1}): {2} pregunta(s) ({3} nuevas, {4} sin cambios, {5} retiradas).",
        BankSkipped = "Preguntas omitidas porque los juegos no pueden jugarlas: {0}.",
        PackageUnreadable = "El archivo .zip no se puede leer.",
        PackageEntryRefused = "El paquete se rechazó: la entrada «{0}» apunta fuera del paquete, es un enlace o no tiene el tamaño que declara.",
        PackageTooMany = "El paquete tiene {0} entradas; como máximo puede tener {1}.",
        PackageTooLarge = "El paquete descomprimido ocupa más de {0} MB.",
        PackageCourseFiles = "El paquete debe contener un solo archivo de curso .json; contiene {0}.",
    };

    /// <summary>
    /// A member's placeholders must carry the same numbers here as in the other three objects,
    /// since one call fills whichever language is current. A {1} missing from one translation drops
    /// that value silently, while a {2} too many throws only for readers of that language.
    /// Placeholders go by number and not by position, so a translation may move them. Names filled
    /// in stand between single quotes.
    /// </summary>
    public static readonly PageTexts English = new()
    {
        Lang = "en",
        LanguageLabel = "Language",
        SignOut = "Sign out",
        SignInTitle = "Teacher sign-in",
        UserName = "Username",
        Password = "Password",
        SignIn = "Sign in",
        WrongCredentials = "The username or password is not correct.",
        FormExpired = "The page expired. Please enter your details again.",
        TooManyAttempts = "Too many attempts. Wait a few minutes and try again.",
        Courses = "Courses",
        YourCourses = "Your courses",
        NoCourses = "You teach no course yet. An administrator assigns courses with \"teachers assign\", or import a course file below.",
        StudentsEnrolled = "Students enrolled:",
        ManageStudents = "Manage students",
        Module = "Module",
        StudentsWhoPlayed = "Students who played",
        Results = "Results",
        AverageNote = "Average note",
        Closed = "(closed)",
        ImportCourse = "Import a whole course",
        CourseFile = "Course file (.json, or a .zip with the .json and its pictures)",
        Import = "Import",
        ChooseCourseFile = "Choose a course file to upload.",
        CourseFileType = "The file must be a course in JSON (.json) or a .zip package with the course and its pictures.",
        CourseOfAnother = "Course {0} already exists and you do not teach it; ask an administrator to assign it to you.",
        ExamAndPractice = "Exam and practice",
        ExamOnly = "Exam only",
        PracticeOnly = "Practice only",
        Show = "Show",
        DownloadCsv = "Download CSV",
        DownloadSpreadsheet = "Download spreadsheet",
        Questions = "Questions",
        Student = "Student",
        BestNote = "Best note",
        LatestNote = "Latest note",
        LatestMode = "Latest mode",
        Attempts = "Attempts",
        LatestTime = "Latest time (UTC)",
        Exam = "exam",
        Practice = "practice",
        QuestionsOf = "{0}: questions",
        RightPerQuestion = "Right answers per question",
        ChartTitle = "Share of right answers per question",
        QuestionPrefix = "Q",
        Question = "Question",
        Answered = "Answered",
        Right = "Right",
        CommonWrong = "Most chosen wrong answer",
        Retired = "(no longer in the module)",
        ByModule = "By module",
        Course = "Course",
        EveryResult = "Every result, newest first",
        Time = "Time (UTC)",
        Note = "Note",
        Mode = "Mode",
        StudentsOf = "{0}: students",
        Actions = "Actions",
        RemoveFromCourse = "Remove from course",
        SignOutEverywhere = "Sign out of every device",
        NewPasswordFor = "New password for {0}",
        SetPassword = "Set password",
        EnrollStudent = "Enroll a student",
        Enroll = "Enroll",
        AddStudent = "Add a new student",
        Name = "Name",
        FirstPassword = "First password",
        AddAndEnroll = "Add and enroll",
        ImportBank = "Import a question bank as a module",
        BankFile = "GIFT, Aiken, Moodle XML, QTI (.xml or .zip)",
        ModuleName = "Module name (optional)",
        NoStudent = "No student '{0}'.",
        Enrolled = "'{0}' is enrolled.",
        UserNameRule = "The username must be 1 to 100 letters, digits or . _ - @",
        NameRule = "The name must be 1 to 200 characters.",
        FirstPasswordRule = "The first password must be 1 to 1000 characters.",
        StudentExists = "Student '{0}' already exists; enroll them instead.",
        Added = "Added '{0}' and enrolled them.",
        NotEnrolled = "That student is not enrolled in this course.",
        Removed = "The student was removed from the course; their results stay.",
        DevicesSignedOut = "Devices signed out: {0}.",
        NewPasswordRule = "The new password must be 1 to 1000 characters.",
        PasswordChanged = "The password of '{0}' was changed.",
        ChooseBankFile = "Choose a question bank file to upload.",
        BankFileType = "The file must be a GIFT (.gift), Aiken (.txt), Moodle XML or QTI (.xml) or QTI package (.zip).",
        FileTooLarge = "The file is too large: at most {0} MB.",
        NewPassword = "New password",
        CourseImported = "Imported course {0} ({1}): {2} module(s), {3} question(s).",
        CourseUpdated = "Updated course {0} ({1}): {2} module(s), {3} question(s).",
        BankImported = "Imported module {0} ({1}): {2} question(s).",
        BankUpdated = "Updated module {0} ({1}): {2} question(s) ({3} new, {4} unchanged, {5} retired).",
        BankSkipped = "Questions skipped because the games cannot play them: {0}.",
        PackageUnreadable = "The .zip file cannot be read.",
        PackageEntryRefused = "The package is refused: entry '{0}' points outside the package, is a link, or is not the size it says.",
        PackageTooMany = "The package has {0} entries; it may have at most {1}.",
        PackageTooLarge = "The package unpacks to more than {0} MB.",
        PackageCourseFiles = "The package must hold exactly one course .json file; it holds {0}.",
    };

    /// <summary>
    /// Brazilian usage, with "usuário", "senha", "baixar" and "planilha", and "você" as the form of
    /// address; the code "pt" alone does not say so, and new texts should match. Names filled in
    /// stand between double quotes, which have to be escaped in the C# string. LanguageLabel is the
    /// same word as in Spanish, so use Lang and not a text to tell the languages apart.
    /// </summary>
    public static readonly PageTexts Portuguese = new()
    {
        Lang = "pt",
        LanguageLabel = "Idioma",
        SignOut = "Sair",
        SignInTitle = "Acesso de professores",
        UserName = "Usuário",
        Password = "Senha",
        SignIn = "Entrar",
        WrongCredentials = "O usuário ou a senha não estão corretos.",
        FormExpired = "A página expirou. Digite seus dados novamente.",
        TooManyAttempts = "Tentativas demais. Aguarde alguns minutos e tente de novo.",
        Courses = "Cursos",
        YourCourses = "Seus cursos",
        NoCourses = "Você ainda não tem cursos. Um administrador atribui cursos com \"teachers assign\", ou importe um arquivo de curso abaixo.",
        StudentsEnrolled = "Alunos matriculados:",
        ManageStudents = "Gerenciar alunos",
        Module = "Módulo",
        StudentsWhoPlayed = "Alunos que jogaram",
        Results = "Resultados",
        AverageNote = "Nota média",
        Closed = "(fechado)",
        ImportCourse = "Importar um curso inteiro",
        CourseFile = "Arquivo de curso (.json, ou .zip com o .json e suas imagens)",
        Import = "Importar",
        ChooseCourseFile = "Escolha um arquivo de curso para enviar.",
        CourseFileType = "O arquivo deve ser um curso em JSON (.json) ou um pacote .zip com o curso e suas imagens.",
        CourseOfAnother = "O curso {0} já existe e você não o leciona; peça a um administrador que o atribua a você.",
        ExamAndPractice = "Prova e prática",
        ExamOnly = "Só prova",
        PracticeOnly = "Só prática",
        Show = "Mostrar",
        DownloadCsv = "Baixar CSV",
        DownloadSpreadsheet = "Baixar planilha",
        Questions = "Perguntas",
        Student = "Aluno",
        BestNote = "Melhor nota",
        LatestNote = "Última nota",
        LatestMode = "Último modo",
        Attempts = "Tentativas",
        LatestTime = "Última vez (UTC)",
        Exam = "prova",
        Practice = "prática",
        QuestionsOf = "{0}: perguntas",
        RightPerQuestion = "Respostas certas por pergunta",
        ChartTitle = "Porcentagem de respostas certas por pergunta",
        QuestionPrefix = "P",
        Question = "Pergunta",
        Answered = "Respostas",
        Right = "Certas",
        CommonWrong = "Resposta errada mais escolhida",
        Retired = "(não está mais no módulo)",
        ByModule = "Por módulo",
        Course = "Curso",
        EveryResult = "Todos os resultados, do mais recente ao mais antigo",
        Time = "Hora (UTC)",
        Note = "Nota",
        Mode = "Modo",
        StudentsOf = "{0}: alunos",
        Actions = "Ações",
        RemoveFromCourse = "Tirar do curso",
        SignOutEverywhere = "Sair de todos os dispositivos",
        NewPasswordFor = "Nova senha para {0}",
        SetPassword = "Mudar senha",
        EnrollStudent = "Matricular um aluno",
        Enroll = "Matricular",
        AddStudent = "Adicionar um aluno novo",
        Name = "Nome",
        FirstPassword = "Senha inicial",
        AddAndEnroll = "Adicionar e matricular",
        ImportBank = "Importar um banco de perguntas como módulo",
        BankFile = "GIFT, Aiken, Moodle XML, QTI (.xml ou .zip)",
        ModuleName = "Nome do módulo (opcional)",
        NoStudent = "Não existe o aluno \"{0}\".",
        Enrolled = "\"{0}\" está matriculado.",
        UserNameRule = "O usuário deve ter de 1 a 100 letras, dígitos ou . _ - @",
        NameRule = "O nome deve ter de 1 a 200 caracteres.",
        FirstPasswordRule = "A senha inicial deve ter de 1 a 1000 caracteres.",
        StudentExists = "O aluno \"{0}\" já existe; matricule-o em vez disso.",
        Added = "\"{0}\" foi adicionado e matriculado.",
        NotEnrolled = "Esse aluno não está matriculado neste curso.",
        Removed = "O aluno foi tirado do curso; os resultados dele continuam guardados.",
        DevicesSignedOut = "Dispositivos desconectados: {0}.",
        NewPasswordRule = "A nova senha deve ter de 1 a 1000 caracteres.",
        PasswordChanged = "A senha de \"{0}\" foi alterada.",
        ChooseBankFile = "Escolha um arquivo de banco de perguntas para enviar.",
        BankFileType = "O arquivo deve ser GIFT (.gift), Aiken (.txt), Moodle XML ou QTI (.xml) ou um pacote QTI (.zip).",
        FileTooLarge = "O arquivo é grande demais: no máximo {0} MB.",
        NewPassword = "Nova senha",
        CourseImported = "O curso {0} ({1}) foi importado: {2} módulo(s), {3} pergunta(s).",
        CourseUpdated = "O curso {0} ({1}) foi atualizado: {2} módulo(s), {3} pergunta(s).",
        BankImported = "O módulo {0} ({1}) foi importado: {2} pergunta(s).",
        BankUpdated = "O módulo {0} ({1}) foi atualizado: {2} pergunta(s) ({3} novas, {4} sem mudanças, {5} retiradas).",
        BankSkipped = "Perguntas deixadas de fora porque os jogos não podem usá-las: {0}.",
        PackageUnreadable = "Não é possível ler o arquivo .zip.",
        PackageEntryRefused = "O pacote foi recusado: a entrada \"{0}\" aponta para fora do pacote, é um link ou não tem o tamanho que declara.",
        PackageTooMany = "O pacote tem {0} entradas; pode ter no máximo {1}.",
        PackageTooLarge = "O pacote descompactado passa de {0} MB.",
        PackageCourseFiles = "O pacote deve conter um único arquivo de curso .json; contém {0}.",
    };

    /// <summary>
    /// French spacing is part of the strings: a space goes before a colon or semicolon and inside «
    /// and », as in « {0} ». Apostrophes are the typographic ’, so a search for a text with a
    /// straight one finds nothing. The reader is addressed as "vous", and new texts should keep
    /// these habits.
    /// </summary>
    public static readonly PageTexts French = new()
    {
        Lang = "fr",
        LanguageLabel = "Langue",
        SignOut = "Se déconnecter",
        SignInTitle = "Connexion enseignant",
        UserName = "Nom d’utilisateur",
        Password = "Mot de passe",
        SignIn = "Se connecter",
        WrongCredentials = "Le nom d’utilisateur ou le mot de passe est incorrect.",
        FormExpired = "La page a expiré. Veuillez saisir de nouveau vos informations.",
        TooManyAttempts = "Trop de tentatives. Patientez quelques minutes puis réessayez.",
        Courses = "Cours",
        YourCourses = "Vos cours",
        NoCourses = "Vous n’avez encore aucun cours. Un administrateur les attribue avec \"teachers assign\", ou importez un fichier de cours ci-dessous.",
        StudentsEnrolled = "Élèves inscrits :",
        ManageStudents = "Gérer les élèves",
        Module = "Module",
        StudentsWhoPlayed = "Élèves ayant joué",
        Results = "Résultats",
        AverageNote = "Note moyenne",
        Closed = "(fermé)",
        ImportCourse = "Importer un cours complet",
        CourseFile = "Fichier de cours (.json, ou .zip avec le .json et ses images)",
        Import = "Importer",
        ChooseCourseFile = "Choisissez un fichier de cours à envoyer.",
        CourseFileType = "Le fichier doit être un cours en JSON (.json) ou un paquet .zip avec le cours et ses images.",
        CourseOfAnother = "Le cours {0} existe déjà et vous ne l’enseignez pas ; demandez à un administrateur de vous l’attribuer.",
        ExamAndPractice = "Examen et entraînement",
        ExamOnly = "Examen seulement",
        PracticeOnly = "Entraînement seulement",
        Show = "Afficher",
        DownloadCsv = "Télécharger le CSV",
        DownloadSpreadsheet = "Télécharger le tableur",
        Questions = "Questions",
        Student = "Élève",
        BestNote = "Meilleure note",
        LatestNote = "Dernière note",
        LatestMode = "Dernier mode",
        Attempts = "Essais",
        LatestTime = "Dernière fois (UTC)",
        Exam = "examen",
        Practice = "entraînement",
        QuestionsOf = "{0} : questions",
        RightPerQuestion = "Bonnes réponses par question",
        ChartTitle = "Part de bonnes réponses par question",
        QuestionPrefix = "Q",
        Question = "Question",
        Answered = "Réponses",
        Right = "Justes",
        CommonWrong = "Mauvaise réponse la plus choisie",
        Retired = "(n’est plus dans le module)",
        ByModule = "Par module",
        Course = "Cours",
        EveryResult = "Tous les résultats, du plus récent au plus ancien",
        Time = "Heure (UTC)",
        Note = "Note",
        Mode = "Mode",
        StudentsOf = "{0} : élèves",
        Actions = "Actions",
        RemoveFromCourse = "Retirer du cours",
        SignOutEverywhere = "Déconnecter de tous les appareils",
        NewPasswordFor = "Nouveau mot de passe pour {0}",
        SetPassword = "Changer le mot de passe",
        EnrollStudent = "Inscrire un élève",
        Enroll = "Inscrire",
        AddStudent = "Ajouter un nouvel élève",
        Name = "Nom",
        FirstPassword = "Premier mot de passe",
        AddAndEnroll = "Ajouter et inscrire",
        ImportBank = "Importer une banque de questions comme module",
        BankFile = "GIFT, Aiken, Moodle XML, QTI (.xml ou .zip)",
        ModuleName = "Nom du module (facultatif)",
        NoStudent = "Aucun élève « {0} ».",
        Enrolled = "« {0} » est inscrit.",
        UserNameRule = "Le nom d’utilisateur doit compter de 1 à 100 lettres, chiffres ou . _ - @",
        NameRule = "Le nom doit compter de 1 à 200 caractères.",
        FirstPasswordRule = "Le premier mot de passe doit compter de 1 à 1000 caractères.",
        StudentExists = "L’élève « {0} » existe déjà ; inscrivez-le plutôt.",
        Added = "« {0} » a été ajouté et inscrit.",
        NotEnrolled = "Cet élève n’est pas inscrit à ce cours.",
        Removed = "L’élève a été retiré du cours ; ses résultats sont conservés.",
        DevicesSignedOut = "Appareils déconnectés : {0}.",
        NewPasswordRule = "Le nouveau mot de passe doit compter de 1 à 1000 caractères.",
        PasswordChanged = "Le mot de passe de « {0} » a été changé.",
        ChooseBankFile = "Choisissez un fichier de banque de questions à envoyer.",
        BankFileType = "Le fichier doit être au format GIFT (.gift), Aiken (.txt), Moodle XML ou QTI (.xml), ou un paquet QTI (.zip).",
        FileTooLarge = "Le fichier est trop volumineux : {0} Mo au plus.",
        NewPassword = "Nouveau mot de passe",
        CourseImported = "Cours {0} ({1}) importé : {2} module(s), {3} question(s).",
        CourseUpdated = "Cours {0} ({1}) mis à jour : {2} module(s), {3} question(s).",
        BankImported = "Module {0} ({1}) importé : {2} question(s).",
        BankUpdated = "Module {0} ({1}) mis à jour : {2} question(s) ({3} nouvelles, {4} inchangées, {5} retirées).",
        BankSkipped = "Questions laissées de côté car les jeux ne peuvent pas les proposer : {0}.",
        PackageUnreadable = "Le fichier .zip est illisible.",
        PackageEntryRefused = "Le paquet est refusé : l’entrée « {0} » pointe hors du paquet, est un lien ou n’a pas la taille annoncée.",
        PackageTooMany = "Le paquet compte {0} entrées ; il peut en avoir {1} au plus.",
        PackageTooLarge = "Le paquet décompressé dépasse {0} Mo.",
        PackageCourseFiles = "Le paquet doit contenir un seul fichier de cours .json ; il en contient {0}.",
    };
}
