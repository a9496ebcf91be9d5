/*
 * Adds an optional Language and a required SecurityStamp to Teachers; rolling back drops both.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace AulaArcade.Server.Data.Migrations.Sqlite
{
    /// <inheritdoc />
    public partial class TeacherLanguage : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Existing teachers get null, so readers must handle a teacher with no language set.
            migrationBuilder.AddColumn<string>(
                name: "Language",
                table: "Teachers",
                type: "TEXT",
                maxLength: 8,
                nullable: true);

            // SQLite refuses to add a NOT NULL column without a default, so one is given; existing
            // teachers all share it until their stamp is written.
            migrationBuilder.AddColumn<string>(
                name: "SecurityStamp",
                table: "Teachers",
                type: "TEXT",
                maxLength: 64,
                nullable: false,
                defaultValue: "");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // EF's SQLite provider drops a column by rebuilding the table, copying the remaining
            // columns across.
            migrationBuilder.DropColumn(
                name: "Language",
                table: "Teachers");

            migrationBuilder.DropColumn(
                name: "SecurityStamp",
                table: "Teachers");
        }
    }
}
