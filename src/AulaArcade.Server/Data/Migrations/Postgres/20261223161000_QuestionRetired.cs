/*
 * Adds a required Retired flag to Questions, and drops it again on rollback.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace AulaArcade.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class QuestionRetired : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // Existing questions get false, so none counts as retired until something sets the
            // flag; the default also lets NOT NULL hold for those rows.
            migrationBuilder.AddColumn<bool>(
                name: "Retired",
                table: "Questions",
                type: "boolean",
                nullable: false,
                defaultValue: false);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Which questions were retired is lost here, though the questions themselves stay.
            migrationBuilder.DropColumn(
                name: "Retired",
                table: "Questions");
        }
    }
}
