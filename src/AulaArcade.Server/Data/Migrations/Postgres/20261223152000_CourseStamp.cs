/*
 * Adds a required 64-bit Stamp column to Courses, and drops it again on rollback.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace AulaArcade.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class CourseStamp : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            // The column is NOT NULL, so rows already in the table need a value: the default gives
            // each existing course 0.
            migrationBuilder.AddColumn<long>(
                name: "Stamp",
                table: "Courses",
                type: "bigint",
                nullable: false,
                defaultValue: 0L);
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // Rolling back discards the stamps; applying the migration again starts each course at
            // 0.
            migrationBuilder.DropColumn(
                name: "Stamp",
                table: "Courses");
        }
    }
}
