/*
 * Creates the PostgreSQL tables for courses, students, sign-in and results, and removes them
 * again. Up and Down only record operations on the builder; EF Core turns them into SQL and runs
 * them in the recorded order. Up therefore creates each parent table before the tables whose
 * foreign keys point at it, and leaves the indexes to the end, while Down drops children before
 * parents. Every foreign key cascades, so deleting a student or a course also deletes the rows
 * that hang from it. EF Core records an applied migration in the database and does not run it
 * there again, so an edit here never reaches a database that already has it.
 */
using System;
using Microsoft.EntityFrameworkCore.Migrations;
using Npgsql.EntityFrameworkCore.PostgreSQL.Metadata;

#nullable disable

namespace AulaArcade.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class FirstSchema : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Courses has no foreign key of its own, so it can come first; Modules and Enrollments
            // below refer to it. Identity "by default" lets an insert supply its own Id, but such
            // an insert does not advance the sequence: after an explicit Id of 5, the sequence can
            // still hand out 5 later and break the primary key.
            migrationBuilder.CreateTable(
                name: "Courses",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    CanvasId = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    Name = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Courses", x => x.Id);
                });

            // No foreign key links pictures to questions: the image columns of Questions are plain
            // text holding an address. The database will therefore let a picture be deleted while
            // a question still names it.
            migrationBuilder.CreateTable(
                name: "Pictures",
                columns: table => new
                {
                    Name = table.Column<string>(type: "character varying(80)", maxLength: 80, nullable: false),
                    ContentType = table.Column<string>(type: "text", nullable: false),
                    Data = table.Column<byte[]>(type: "bytea", nullable: false)
                },
                constraints: table =>
                {
                    // The name is the key, so storing the same name twice fails; code that saves
                    // pictures has to check for an existing row first or handle the conflict.
                    table.PrimaryKey("PK_Pictures", x => x.Name);
                });

            // The length limits are enforced by PostgreSQL, which rejects a longer value with an
            // error instead of cutting it, so input has to be checked before it is saved.
            migrationBuilder.CreateTable(
                name: "Students",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    UserName = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    DisplayName = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: false),
                    PasswordHash = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Students", x => x.Id);
                });

            migrationBuilder.CreateTable(
                name: "Modules",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    CourseId = table.Column<int>(type: "integer", nullable: false),
                    CanvasId = table.Column<string>(type: "character varying(100)", maxLength: 100, nullable: false),
                    Name = table.Column<string>(type: "text", nullable: false),
                    State = table.Column<bool>(type: "boolean", nullable: false),
                    Position = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // The numeric Id is what Questions and Results refer to; CanvasId is kept
                    // unique by an index further down, so it can change without touching those
                    // rows.
                    table.PrimaryKey("PK_Modules", x => x.Id);
                    // Deleting a course deletes its modules, and through them their questions,
                    // their results and the answers of those results. Removing a course thus also
                    // erases student results.
                    table.ForeignKey(
                        name: "FK_Modules_Courses_CourseId",
                        column: x => x.CourseId,
                        principalTable: "Courses",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // KeyHash has room for exactly one SHA-256 in hex: 32 bytes at two digits each make 64
            // characters. The times use "timestamp with time zone", for which Npgsql by default
            // accepts only DateTime values whose Kind is Utc. RevokedAt may be null, which marks a
            // token that has not been revoked.
            migrationBuilder.CreateTable(
                name: "AccessTokens",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    KeyHash = table.Column<string>(type: "character varying(64)", maxLength: 64, nullable: false),
                    StudentId = table.Column<int>(type: "integer", nullable: false),
                    CreatedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    ExpiresAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    RevokedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_AccessTokens", x => x.Id);
                    // A student's tokens go with the student, so no token row can outlive its
                    // owner.
                    table.ForeignKey(
                        name: "FK_AccessTokens_Students_StudentId",
                        column: x => x.StudentId,
                        principalTable: "Students",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "DeviceLinks",
                columns: table => new
                {
                    DeviceId = table.Column<string>(type: "character varying(36)", maxLength: 36, nullable: false),
                    StudentId = table.Column<int>(type: "integer", nullable: false),
                    LinkedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    TokenIssuedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: true)
                },
                constraints: table =>
                {
                    // With the device id as the whole key, a device is linked to one student at a
                    // time, while a student may have several devices. When another student signs
                    // in on a linked device, the existing row has to be changed or replaced, as a
                    // second insert would fail.
                    table.PrimaryKey("PK_DeviceLinks", x => x.DeviceId);
                    table.ForeignKey(
                        name: "FK_DeviceLinks_Students_StudentId",
                        column: x => x.StudentId,
                        principalTable: "Students",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            migrationBuilder.CreateTable(
                name: "Enrollments",
                columns: table => new
                {
                    StudentId = table.Column<int>(type: "integer", nullable: false),
                    CourseId = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    // The pair is the key, so a student can be enrolled in a course only once. Its
                    // index starts with StudentId and so also serves the lookup of one student's
                    // courses.
                    table.PrimaryKey("PK_Enrollments", x => new { x.StudentId, x.CourseId });
                    // Both parents cascade: deleting either the course or the student removes the
                    // enrollment but leaves the other side alone.
                    table.ForeignKey(
                        name: "FK_Enrollments_Courses_CourseId",
                        column: x => x.CourseId,
                        principalTable: "Courses",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    table.ForeignKey(
                        name: "FK_Enrollments_Students_StudentId",
                        column: x => x.StudentId,
                        principalTable: "Students",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // The text and image columns do not allow null, so an option that is not used is
            // stored as an empty string; Question.HasAnswer relies on this when it reads their
            // Length.
            migrationBuilder.CreateTable(
                name: "Questions",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    ModuleId = table.Column<int>(type: "integer", nullable: false),
                    Position = table.Column<int>(type: "integer", nullable: false),
                    QuestionText = table.Column<string>(type: "text", nullable: false),
                    QuestionImage = table.Column<string>(type: "text", nullable: false),
                    CorrectAnswer = table.Column<string>(type: "text", nullable: false),
                    CorrectAnswerImage = table.Column<string>(type: "text", nullable: false),
                    WrongAnswerOne = table.Column<string>(type: "text", nullable: false),
                    WrongAnswerOneImage = table.Column<string>(type: "text", nullable: false),
                    WrongAnswerTwo = table.Column<string>(type: "text", nullable: false),
                    WrongAnswerTwoImage = table.Column<string>(type: "text", nullable: false),
                    WrongAnswerThree = table.Column<string>(type: "text", nullable: false),
                    WrongAnswerThreeImage = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Questions", x => x.Id);
                    // Questions disappear with their module. Position has no unique constraint, so
                    // the database accepts two questions of one module at the same place.
                    table.ForeignKey(
                        name: "FK_Questions_Modules_ModuleId",
                        column: x => x.ModuleId,
                        principalTable: "Modules",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // IdempotencyKey is the only column here that may be null, for a result sent without a
            // key; the unique index on it below depends on how nulls are treated.
            migrationBuilder.CreateTable(
                name: "Results",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    StudentId = table.Column<int>(type: "integer", nullable: false),
                    ModuleId = table.Column<int>(type: "integer", nullable: false),
                    Note = table.Column<int>(type: "integer", nullable: false),
                    Oficial = table.Column<bool>(type: "boolean", nullable: false),
                    ReceivedAt = table.Column<DateTime>(type: "timestamp with time zone", nullable: false),
                    IdempotencyKey = table.Column<string>(type: "character varying(200)", maxLength: 200, nullable: true),
                    Fingerprint = table.Column<string>(type: "text", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Results", x => x.Id);
                    // A result needs both its module and its student, and is deleted with
                    // whichever goes first. Nothing here requires the student to be enrolled in
                    // the module's course, so the database does not check that.
                    table.ForeignKey(
                        name: "FK_Results_Modules_ModuleId",
                        column: x => x.ModuleId,
                        principalTable: "Modules",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    table.ForeignKey(
                        name: "FK_Results_Students_StudentId",
                        column: x => x.StudentId,
                        principalTable: "Students",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // QuestionId has no foreign key, unlike ResultId. The database does not check that the
            // question exists, and deleting a question leaves the answers that name it in place,
            // so a reader has to cope with an id that finds no question.
            migrationBuilder.CreateTable(
                name: "ResultAnswers",
                columns: table => new
                {
                    Id = table.Column<int>(type: "integer", nullable: false)
                        .Annotation("Npgsql:ValueGenerationStrategy", NpgsqlValueGenerationStrategy.IdentityByDefaultColumn),
                    ResultId = table.Column<int>(type: "integer", nullable: false),
                    Position = table.Column<int>(type: "integer", nullable: false),
                    QuestionId = table.Column<int>(type: "integer", nullable: false),
                    Answer = table.Column<int>(type: "integer", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_ResultAnswers", x => x.Id);
                    // Last link of the cascade: deleting student 7 deletes that student's results,
                    // and each of those takes its answers with it.
                    table.ForeignKey(
                        name: "FK_ResultAnswers_Results_ResultId",
                        column: x => x.ResultId,
                        principalTable: "Results",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // Lets a token be found by its hash without scanning the table, and makes a second row
            // with the same hash fail.
            migrationBuilder.CreateIndex(
                name: "IX_AccessTokens_KeyHash",
                table: "AccessTokens",
                column: "KeyHash",
                unique: true);

            // PostgreSQL does not index foreign key columns by itself. Without this index,
            // deleting a student would scan all of AccessTokens to find the rows to cascade to;
            // the other plain indexes below do the same for their tables.
            migrationBuilder.CreateIndex(
                name: "IX_AccessTokens_StudentId",
                table: "AccessTokens",
                column: "StudentId");

            // An import that meets a known CanvasId has to update that course, since inserting it
            // again violates this index.
            migrationBuilder.CreateIndex(
                name: "IX_Courses_CanvasId",
                table: "Courses",
                column: "CanvasId",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_DeviceLinks_StudentId",
                table: "DeviceLinks",
                column: "StudentId");

            // The primary key starts with StudentId and is of little help when searching by course
            // alone, so the course side gets its own index.
            migrationBuilder.CreateIndex(
                name: "IX_Enrollments_CourseId",
                table: "Enrollments",
                column: "CourseId");

            // Covers CanvasId alone, not the pair with CourseId: if course 1 has a module "m1",
            // course 2 cannot have one too.
            migrationBuilder.CreateIndex(
                name: "IX_Modules_CanvasId",
                table: "Modules",
                column: "CanvasId",
                unique: true);

            migrationBuilder.CreateIndex(
                name: "IX_Modules_CourseId",
                table: "Modules",
                column: "CourseId");

            migrationBuilder.CreateIndex(
                name: "IX_Questions_ModuleId",
                table: "Questions",
                column: "ModuleId");

            migrationBuilder.CreateIndex(
                name: "IX_ResultAnswers_ResultId",
                table: "ResultAnswers",
                column: "ResultId");

            migrationBuilder.CreateIndex(
                name: "IX_Results_ModuleId",
                table: "Results",
                column: "ModuleId");

            // A student can use a key once: a second result for student 7 with key "a" fails,
            // while student 8 may use "a" as well. PostgreSQL treats nulls as different from each
            // other, so a student can have any number of results without a key. StudentId comes
            // first, so the index also serves searches by student and no separate one is needed.
            migrationBuilder.CreateIndex(
                name: "IX_Results_StudentId_IdempotencyKey",
                table: "Results",
                columns: new[] { "StudentId", "IdempotencyKey" },
                unique: true);

            // PostgreSQL compares text case-sensitively under its default collations, so "Ana" and
            // "ana" would count as two names. Uniqueness regardless of case holds only if names
            // are put in lower case before they are saved.
            migrationBuilder.CreateIndex(
                name: "IX_Students_UserName",
                table: "Students",
                column: "UserName",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Dropping a table drops its indexes with it, so none are removed separately. All rows
            // are lost; running Up again brings back empty tables.
            migrationBuilder.DropTable(
                name: "AccessTokens");

            migrationBuilder.DropTable(
                name: "DeviceLinks");

            migrationBuilder.DropTable(
                name: "Enrollments");

            migrationBuilder.DropTable(
                name: "Pictures");

            migrationBuilder.DropTable(
                name: "Questions");

            // Answers go before Results, because PostgreSQL refuses to drop a table that another
            // table's foreign key still refers to.
            migrationBuilder.DropTable(
                name: "ResultAnswers");

            migrationBuilder.DropTable(
                name: "Results");

            // Possible only now that Questions and Results, which both refer to Modules, are gone.
            migrationBuilder.DropTable(
                name: "Modules");

            migrationBuilder.DropTable(
                name: "Students");

            // Courses comes after Enrollments and Modules, the two tables that point at it.
            migrationBuilder.DropTable(
                name: "Courses");
        }
    }
}
