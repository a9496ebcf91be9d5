/*
 * Creates the Teachers accounts and the TeacherCourses table that links them to the existing
 * Courses, many to many. Up makes Teachers first because the links refer to it, then adds the
 * indexes; Down drops the two tables in the opposite order.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace AulaArcade.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class Teachers : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // SQLite does not enforce the maximum lengths, since TEXT has no limit; 100 and 200
            // live only in the EF model, so code that writes names has to check them.
            migrationBuilder.CreateTable(
                name: "Teachers",
                columns: table => new
                {
                    Id = table.Column<int>(type: "INTEGER", nullable: false)
                        .Annotation("Sqlite:Autoincrement", true),
                    UserName = table.Column<string>(type: "TEXT", maxLength: 100, nullable: false),
                    DisplayName = table.Column<string>(type: "TEXT", maxLength: 200, nullable: false),
                    PasswordHash = table.Column<string>(type: "TEXT", nullable: false)
                },
                constraints: table =>
                {
                    table.PrimaryKey("PK_Teachers", x => x.Id);
                });

            migrationBuilder.CreateTable(
                name: "TeacherCourses",
                columns: table => new
                {
                    TeacherId = table.Column<int>(type: "INTEGER", nullable: false),
                    CourseId = table.Column<int>(type: "INTEGER", nullable: false)
                },
                constraints: table =>
                {
                    // The pair is the key, so a teacher can be linked to a course only once: (1,
                    // 5) and (1, 6) may stand together, a second (1, 5) is refused.
                    table.PrimaryKey("PK_TeacherCourses", x => new { x.TeacherId, x.CourseId });
                    // Deleting a course removes its links but leaves the teachers. SQLite does
                    // this only while foreign keys are enabled on the connection.
                    table.ForeignKey(
                        name: "FK_TeacherCourses_Courses_CourseId",
                        column: x => x.CourseId,
                        principalTable: "Courses",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                    // Likewise, deleting a teacher removes that teacher's links and leaves the
                    // courses.
                    table.ForeignKey(
                        name: "FK_TeacherCourses_Teachers_TeacherId",
                        column: x => x.TeacherId,
                        principalTable: "Teachers",
                        principalColumn: "Id",
                        onDelete: ReferentialAction.Cascade);
                });

            // The primary key starts with TeacherId, so it can't serve a search by CourseId alone;
            // this index does, and also spares the cascade from Courses a full scan.
            migrationBuilder.CreateIndex(
                name: "IX_TeacherCourses_CourseId",
                table: "TeacherCourses",
                column: "CourseId");

            // Two accounts can't share a user name, even when created at the same moment. SQLite
            // compares text by case unless told otherwise, so "Ana" and "ana" count as different
            // names.
            migrationBuilder.CreateIndex(
                name: "IX_Teachers_UserName",
                table: "Teachers",
                column: "UserName",
                unique: true);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The links go first because their foreign key points at Teachers.
            migrationBuilder.DropTable(
                name: "TeacherCourses");

            migrationBuilder.DropTable(
                name: "Teachers");
        }
    }
}
